using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Match;

namespace Zorbex.Journey;

/// <summary>
/// Two players in one online match fight each other: the attacker turns its robot to the defender by dragging on the
/// right of the screen, walks up to it and fires until the defender falls to its shots; the defender dashes once the
/// attacker is in the arena and otherwise walks up to it. On the word "hold" both look away and tell the defender's
/// health once it holds still; at the end each tells, on one line, what its own screen showed of the attacker's
/// shots, the dash, the kill and the score board.
/// </summary>
public static class OnlineFightScript
{
    public const string Name = "online-fight";

    /// <summary>Said by the attacker once its screen shows the defender hurt by its shots.</summary>
    public const string HitLine = "JOURNEY-HIT";

    /// <summary>Said by both, on the word "hold", with the defender's used health once nothing has hit it for a while.</summary>
    public const string HealthLine = "JOURNEY-HEALTH ";

    /// <summary>Said by the defender when its robot fell to the attacker's shots.</summary>
    public const string KilledLine = "JOURNEY-KILLED-BY ";

    /// <summary>Said by the defender once it has dashed.</summary>
    public const string DashedLine = "JOURNEY-DASHED";

    /// <summary>Starts the line with what this screen showed, as JSON.</summary>
    public const string FightLine = "JOURNEY-FIGHT ";

    /// <summary>The stage at which the fight has been told; a run ends there with --until.</summary>
    public const string ToldStage = "the fight is told";

    /// <summary>What one screen showed of the fight.</summary>
    /// <param name="DefenderHealthFromAttacker">Health the defender lost to the attacker's shots, as this screen counted it.</param>
    public sealed record FightReport(string Room, string Role, int Attacker, int Defender, int AttackerKills, int DefenderDeaths,
        int DefenderHealthFromAttacker, bool DashSeen);

    // The turn a drag of one pixel gives, before the player's sensitivity: the head turns 0.2 of a pixel's width.
    private const float DegreesPerPixel = 0.2f;
    private const float CloseEnough = 14f;
    private const double QuietSeconds = 3;
    private static readonly Vector2 FingerHome = new(960f, 300f);

    /// <param name="heard">
    /// Whether a word came on the input: "go" to press BATTLE, "hold" to stop and tell the defender's health, "fight" to
    /// go on, "end" to tell the fight.
    /// </param>
    public static FightReport Run(Journey j, Func<string, bool> heard, bool attacker)
    {
        var room = OnlineBattleScript.EnterMatch(j, () => heard("go"));
        var players = SessionPlayerManager.instance!;
        SessionPlayerManager.SessionPlayer? other = null;
        j.Until("the other player's robot is in the arena",
            () => (other = players.sessionPlayers.FirstOrDefault(p => !p.isDummy && !p.isMyPlayer)) is { pControl: { isDead: false } }, 300);
        var me = players.myPlayer!;
        var (attackerPlayer, defenderPlayer) = attacker ? (me, other!) : (other!, me);
        var hands = new Hands(j);
        var dashSeen = false;
        var dashed = false;
        var lost = 0;
        var lastHealth = -1;
        var (hitTold, healthTold, killTold) = (false, false, false);
        var deaths = me.dieCount;
        var toldAt = j.Wall;
        var quietSince = j.Wall;

        // Every frame: what this screen shows of the defender, then the player's hands.
        bool fight()
        {
            var d = defenderPlayer.pControl;
            if (d is { IsDestroyed: false, isDead: false })
            {
                var used = (int)MathF.Floor(d.usedHealth);
                if (used != lastHealth) quietSince = j.Wall;
                if (lastHealth >= 0 && used > lastHealth && d.lastHittedPlayerId == attackerPlayer.id) lost += used - lastHealth;
                lastHealth = used;
                dashSeen |= d.isDashAbility;
            }
            else
            {
                lastHealth = -1;
                quietSince = j.Wall;
            }
            if (attacker && !hitTold && lost > 0)
            {
                hitTold = true;
                j.Host.Say(HitLine);
            }
            // A fall of this player's robot: the death view names who destroyed it.
            if (me.dieCount > deaths)
            {
                deaths = me.dieCount;
                if (!attacker && !killTold && CameraControl.lastHittedPlayerId == attackerPlayer.id)
                {
                    killTold = true;
                    j.Host.Say(KilledLine + attackerPlayer.id);
                }
            }
            if (heard("end")) return true;

            var mine = me.pControl;
            if (mine is not { IsDestroyed: false, isDead: false })
            {
                hands.Rest();
                // Back in from the battle's hangar, as a player would.
                if (Journey.Find("BattleButton", interactable: true) is not null) j.Tap("back into the arena", "BattleButton");
                return false;
            }
            var foe = other!.pControl;
            if (foe is not { IsDestroyed: false, isDead: false })
            {
                hands.Rest();
                return false;
            }
            if (!attacker && !dashed && Journey.Find("dashButton", interactable: true) is not null)
            {
                hands.Rest();
                j.Tap("the defender dashes", "dashButton");
                dashed = true;
                j.Host.Say(DashedLine);
                return false;
            }
            var holding = heard("hold") && !heard("fight");
            // Holding, both look away from each other so that no shot of theirs goes on, and tell the health once still.
            var away = mine.trans.Position - (foe.trans.Position - mine.trans.Position);
            var off = hands.TurnTo(mine, holding ? away : foe.trans.Position);
            var distance = Vector3.Distance(mine.trans.Position, foe.trans.Position);
            var far = distance > CloseEnough;
            hands.Walk(!holding && far && MathF.Abs(off) < 30f, mine);
            hands.Fire(!holding && attacker && !far && MathF.Abs(off) < 12f && mine.targetRobot == foe);
            if (holding && !healthTold && lastHealth >= 0 && j.Wall - quietSince >= QuietSeconds)
            {
                healthTold = true;
                j.Host.Say(HealthLine + lastHealth.ToString(CultureInfo.InvariantCulture));
            }
            if (j.Wall - toldAt >= 10)
            {
                toldAt = j.Wall;
                j.Host.Say(string.Create(CultureInfo.InvariantCulture,
                    $"fight: {distance:0} m apart, {off:0}° off, aiming at {(mine.targetRobot == foe ? "the other player" : mine.targetRobot is null ? "nobody" : "a bot")}, my health used {mine.usedHealth:0} of {mine.healthCapacity:0}, the defender's lost to the attacker {lost}"));
            }
            return false;
        }
        j.Until("the word to tell the fight", fight, 900);
        hands.Walk(false, null);
        hands.Fire(false);

        // The score board's counts settle as the kill's messages arrive; meanwhile the player looks away from the other.
        var (kills, dead, settled) = (-1, -1, j.Wall);
        j.Until("the score board holds still", () =>
        {
            if (me.pControl is { IsDestroyed: false, isDead: false } mine && other!.pControl is { IsDestroyed: false } foe)
                hands.TurnTo(mine, mine.trans.Position - (foe.trans.Position - mine.trans.Position));
            else
                hands.Rest();
            if ((attackerPlayer.killCount, defenderPlayer.dieCount) != (kills, dead)) (kills, dead, settled) = (attackerPlayer.killCount, defenderPlayer.dieCount, j.Wall);
            return j.Wall - settled >= QuietSeconds;
        }, 120);
        var report = new FightReport(room, attacker ? "attacker" : "defender", attackerPlayer.id, defenderPlayer.id, kills, dead, lost, dashSeen);
        j.Host.Say(FightLine + JsonSerializer.Serialize(report));
        j.Until(ToldStage, () => true, 1);
        return report;
    }

    /// <summary>Reads a fight line back.</summary>
    public static FightReport? ParseFightLine(string line) =>
        line.StartsWith(FightLine, StringComparison.Ordinal) ? JsonSerializer.Deserialize<FightReport>(line[FightLine.Length..]) : null;

    /// <summary>The player's hands in the arena: a finger on the right of the screen that turns the head, W and F.</summary>
    private sealed class Hands(Journey j)
    {
        private bool _finger, _walking, _firing;
        private Vector2 _at;
        private Vector3 _from;
        private double _stillSince;

        /// <summary>Drags this frame by what turns the head onto the point; the angle still off, in degrees.</summary>
        public float TurnTo(PlayerControl robot, Vector3 point)
        {
            var to = point - robot.trans.Position;
            to.Y = 0f;
            if (to.LengthSquared() < 1e-4f) return 0f;
            var want = Mathx.ToEuler(Mathx.LookRotation(to)).Y;
            var off = Mathx.DeltaAngle(robot.upAngle, want);
            var perPixel = DegreesPerPixel * PlayerControl.touchSens() * robot.scnCoefW * (robot.cameraControl?.isZoomed == true ? 0.5f : 1f);
            var pixels = Math.Clamp(off / perPixel, -120f, 120f);
            if (!_finger || _at.X + pixels is < 700f or > 1220f)
            {
                // Lift and put the finger down again where it has room to move.
                if (_finger) j.Input.MouseButton(0, false);
                _at = FingerHome;
                j.Input.MouseMove(_at);
                j.Input.MouseButton(0, true);
                _finger = true;
                return off;
            }
            if (MathF.Abs(pixels) >= 0.5f)
            {
                _at.X += pixels;
                j.Input.MouseMove(_at);
            }
            return off;
        }

        /// <summary>Walks on while asked; a robot that stands still while walking jumps over what holds it.</summary>
        public void Walk(bool on, PlayerControl? robot)
        {
            if (on != _walking)
            {
                if (on) j.Input.KeyDown(KeyCode.W);
                else j.Input.KeyUp(KeyCode.W);
                _walking = on;
                if (robot is not null) _from = robot.trans.Position;
                _stillSince = j.Wall;
            }
            if (!on || robot is null) return;
            if (Vector3.DistanceSquared(_from, robot.trans.Position) > 1f)
            {
                _from = robot.trans.Position;
                _stillSince = j.Wall;
            }
            else if (j.Wall - _stillSince > 1.5)
            {
                j.Input.TapKey(KeyCode.Space);
                _stillSince = j.Wall;
            }
        }

        public void Fire(bool on)
        {
            if (on == _firing) return;
            if (on) j.Input.KeyDown(KeyCode.F);
            else j.Input.KeyUp(KeyCode.F);
            _firing = on;
        }

        public void Rest()
        {
            if (_finger) j.Input.MouseButton(0, false);
            _finger = false;
            Walk(false, null);
            Fire(false);
        }
    }
}
