/*
 * Covers melee attacks: RobotMeleeControl plays a swing and opens and closes a damage window, and
 * MeleeWeaponControl turns the blade's contacts within it into hits. The first two tests run the
 * built "ronin" model through host frames, so the swing itself opens the window. The others use
 * attacker(), whose clips have no events; there meleeDataActivation opens (1) and closes (0) the
 * window, and onWeaponContact can take the place of a physics contact. Body hits, armour hits and
 * the late hit at closing share damageCount, which lowers the damage from the full strike to a
 * half, a third and then nothing.
 */
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Robot;

public class MeleeTests
{
    /// <summary>
    /// Records each damage value instead of applying it, so a test can compare the whole series and
    /// its order.
    /// </summary>
    private sealed class ArmorPart : RobotArmorControl
    {
        public readonly List<int> hits = new();
        public override void applyArmorDamage(int damage) => hits.Add(damage);
    }

    private sealed record Swinger(TestRobot pc, RobotMeleeControl rmc, MeleeWeaponControl mwc, ParticleSystem metal);

    // Swing states without events, so a test opens and closes the window itself.
    private static AnimatorController swings()
    {
        var c = new AnimatorController("melee");
        var l = c.AddLayer("Base");
        l.AddState("Idle");
        l.DefaultState = "Idle";
        // The exit-time transition brings each swing back to Idle by itself once its 0.9 s clip
        // has played.
        foreach (var n in RobotMeleeControl.SwingStates) l.AddState(n, new AnimationClip(n, 0.9f)).AddTransition("Idle").HasExitTime = true;
        return c;
    }

    private static ParticleSystem quietPs(Transform parent)
    {
        var go = new GameObject("ps");
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // Only contacts may emit, and the 10 s lifetime keeps the particles alive, so the count
        // tells how many contacts there were.
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = false;
        ps.StartLifetime = 10f;
        return ps;
    }

    private static Swinger attacker(RobotFixture f, int strike = 9000, int team = 1)
    {
        var row = RobotFixture.Row();
        row.strikeDamage = strike;
        var pc = f.Robot(row, owner: f.Player(1, team));
        var anim = pc.GameObject.AddComponent<Animator>();
        anim.Controller = swings();
        pc.anim = anim;
        var rmc = pc.GameObject.AddComponent<RobotMeleeControl>();
        // The blade is a trigger 1 m up and 2 m ahead of the robot, and it starts disabled,
        // because opening the window is what enables it.
        var blade = new GameObject("blade") { Layer = LayerMask.IgnoreRaycast };
        blade.Transform.SetParent(pc.Transform, false);
        blade.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var box = blade.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 1.5f);
        box.IsTrigger = true;
        box.Enabled = false;
        var mwc = blade.AddComponent<MeleeWeaponControl>();
        mwc.metalPs = quietPs(blade.Transform);
        return new Swinger(pc, rmc, mwc, mwc.metalPs);
    }

    private static TestRobot victim(RobotFixture f, int team = 2, Vector3 at = default)
    {
        // The id is at least 2, so it can't equal the attacker's id 1, which the tests expect as
        // the last hitter.
        var v = f.Robot(owner: f.Player(2 + f.Match.players.Count, team), at: at);
        // Separate from mine: the victim is not the player's own robot, yet this client may still
        // own it and apply its damage.
        v.isPlayerRobot = false;
        return v;
    }

    [Fact]
    public void TheShippedMeleeRobotSwingsItsSwordAndItsWindowHitsTheEnemyInFrontOnce()
    {
        using var f = new RobotFixture(0.02f);
        RobotFixture.Ground();
        var row = RobotModelBuilder.designRows().Single(r => r.ResName == "ronin");
        var model = RobotModelBuilder.build(row);
        var pc = model.GetComponent<PlayerControl>()!;
        pc.owner = f.Player(1, 1);
        var rmc = model.GetComponent<RobotMeleeControl>()!;
        Assert.Same(rmc, pc.robotMeleeControl);
        Assert.NotNull(rmc.mwc);
        var enemy = victim(f, at: new Vector3(0f, 0f, 3f));
        var capsule = enemy.GetComponent<CapsuleCollider>()!;
        // Height 5 around a centre at 2.5 puts the capsule from the ground up to 5 m, in the way
        // of the sweeping sword.
        capsule.Height = 5f;
        capsule.Radius = 1f;
        capsule.Center = new Vector3(0f, 2.5f, 0f);
        pc.targetRobot = enemy;
        // Despite its name the field holds the squared distance: the enemy stands 3 m away, so 9.
        pc.targetSqrtDistance = 9f;
        f.Host.Step();
        Assert.True(rmc.passiveWeapon!.ActiveSelf);

        // The effects come in order: the animator state changes within the call, the ability flag
        // is set during the next frame, and the weapons are swapped in the frame after that.
        rmc.applyMelee();
        Assert.Equal("hit2", pc.anim!.GetCurrentAnimatorStateInfo(0).Name);
        f.Host.Step();
        Assert.True(pc.isMeleeAbility);
        f.Host.Step();
        Assert.False(rmc.passiveWeapon.ActiveSelf);
        Assert.True(rmc.activeWeapons[0].ActiveSelf);
        f.Host.RunUntil(() => rmc.isDamageActive, 1f);
        Assert.True(rmc.mwc!.collider!.Enabled);

        // The sweeping blade itself meets the enemy while the window is still open.
        f.Host.RunUntil(() => enemy.usedHealth > 0f || !rmc.isDamageActive, 1f);
        Assert.True(rmc.isDamageActive);
        Assert.Equal(row.strikeDamage, enemy.usedHealth);
        // One more second covers the rest of the swing, so any second hit would show in the
        // health.
        f.Host.RunSeconds(1f);
        Assert.Equal(row.strikeDamage, enemy.usedHealth);
        Assert.Equal(1, rmc.damageCount);
        Assert.Equal(1, rmc.attackCount);
        Assert.False(rmc.mwc.collider.Enabled);
        Assert.False(pc.isMeleeAbility);
        Assert.True(rmc.passiveWeapon.ActiveSelf);
        Assert.False(rmc.activeWeapons[0].ActiveSelf);
        Assert.False(rmc.trail!.Emitting);
    }

    [Fact]
    public void TheSwordsContactsAreTheWeaponsOwnAndNeverTheRobots()
    {
        using var f = new RobotFixture(0.02f);
        RobotFixture.Ground();
        var row = RobotModelBuilder.designRows().Single(r => r.ResName == "ronin");
        var model = RobotModelBuilder.build(row);
        var pc = model.GetComponent<PlayerControl>()!;
        pc.owner = f.Player(1, 1);
        var rmc = model.GetComponent<RobotMeleeControl>()!;
        // A kill area that only the blade reaches.
        var area = new GameObject("killer") { Tag = "killerarea" };
        // The area spans 2.6 to 3.8 m in height and 1.9 to 3.3 m ahead of the robot standing at
        // the origin.
        area.Transform.Position = new Vector3(0f, 3.2f, 2.6f);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(5f, 1.2f, 1.4f);
        box.IsTrigger = true;
        f.Host.Step();

        rmc.applyMelee();
        // Sparks fly on any contact, so they prove that the blade reached the area. Without this
        // check the unharmed robot would prove nothing.
        Assert.True(f.Host.RunUntil(() => rmc.mwc!.metalPs!.ParticleCount > 0, 1f)); // the blade touched it
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, pc.usedHealth); // and the robot did not
    }

    [Theory]
    [InlineData(false, "hit2", "hit1")]
    [InlineData(true, "airhit2", "airhit1")]
    public void AttacksInARowAlternateTheTwoSwings(bool inAir, string first, string second)
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        a.pc.isInAir = inAir;
        a.rmc.applyMelee();
        Assert.Equal(first, a.pc.anim!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(inAir, a.rmc.isAirAttack);
        Assert.False(a.pc.isMeleeAbility); // set after the end of this frame
        f.Host.Step();
        Assert.True(a.pc.isMeleeAbility);
        // Called one 0.02 s frame into the first swing, so an attack may follow before the
        // previous one has ended.
        a.rmc.applyMelee();
        Assert.Equal(second, a.pc.anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    public static TheoryData<string, int[]> HitCases => new()
    {
        // Four contacts in one swing: the strike, a half, a third, then nothing.
        { "enemy", [9000, 4500, 3000] },
        // The shield power-up halves the blade (rounded to even) instead of stopping it.
        { "shielded", [4500, 2250, 1500] },
        { "teammate", [] },
        { "remote", [] },
        { "notInPlay", [] },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void ASwingLandsAtMostThreeFallingHitsOnEnemiesItsClientOwns(string kind, int[] expected)
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        // At 30 m the blade can't reach the victim and no frames run, so the only contacts are the
        // explicit calls below.
        var v = victim(f, team: kind == "teammate" ? 1 : 2, at: new Vector3(0f, 0f, 30f));
        v.hasShield_PU = kind == "shielded";
        v.mine = kind != "remote";
        // Set after the robots are made and before the window opens, so the match state alone
        // stops the damage.
        if (kind == "notInPlay") f.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY;
        a.rmc.meleeDataActivation(1);
        var taken = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = v.usedHealth;
            a.mwc.onWeaponContact(v.GetComponent<Collider>()!);
            // Only a change in health is recorded, so a contact without damage leaves no entry;
            // the fourth contact is missing from the list rather than a zero.
            if (v.usedHealth != before) taken.Add((int)(v.usedHealth - before));
        }
        Assert.Equal(expected, taken);
        if (expected.Length > 0) Assert.Equal(1, v.lastHittedPlayerId);
        // Effects play on every contact, whoever was touched.
        Assert.Equal(4 * 50, a.metal.ParticleCount);
    }

    [Fact]
    public void AnOfflineLinkedVictimCreditsTheAttackerWithTheDamage()
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        var v = victim(f, at: new Vector3(0f, 0f, 30f));
        v.mine = false;
        // The victim belongs to another client but is cut off, so this client applies the damage
        // itself. It credits the attacker's owner and notes the hitter in the offline field.
        v.IsOfflink = true;
        a.rmc.meleeDataActivation(1);
        a.mwc.onWeaponContact(v.GetComponent<Collider>()!);
        Assert.Equal(9000f, v.usedHealth);
        Assert.Equal(9000, a.pc.owner!.damage);
        Assert.Equal(1, v.offlineLastHittedPlayerId);
    }

    [Fact]
    public void ArmorPartsTakeFallingHitsOnlyInsideTheWindowOnTheirOwnersClient()
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        // The power-up raises the strike before it is divided: 9000 x 1.5 = 13500, then 6750 and
        // 4500.
        a.pc.hasEnhanced_PU = true;
        a.pc.enhanced_Pu_Coef = 1.5f;
        var v = victim(f, at: new Vector3(0f, 0f, 30f));
        var go = new GameObject("armor") { Layer = GameLayers.Armor };
        go.Transform.SetParent(v.Transform, false);
        var col = go.AddComponent<SphereCollider>();
        var armor = go.AddComponent<ArmorPart>();
        armor.pc = v;

        a.mwc.onWeaponContact(col); // window closed
        Assert.Empty(armor.hits);
        a.rmc.meleeDataActivation(1);
        for (var i = 0; i < 4; i++) a.mwc.onWeaponContact(col);
        Assert.Equal(new[] { 13500, 6750, 4500 }, armor.hits);
        Assert.Equal(1, v.lastHittedPlayerId);

        // Not this client's robot: nothing.
        armor.hits.Clear();
        // The three hits are used up by now. Without the reset the empty list would come from that
        // limit and not from the ownership being tested.
        a.rmc.damageCount = 0;
        v.mine = false;
        a.mwc.onWeaponContact(col);
        Assert.Empty(armor.hits);
    }

    /// <summary>
    /// The distances are squared: a hit at 200 and none at 250 puts the limit between about 14.1
    /// and 15.8 m.
    /// </summary>
    [Theory]
    [InlineData(150f, 9000f)]
    [InlineData(200f, 9000f)]
    [InlineData(250f, 0f)]
    public void AClosedWindowWithoutAHitStillHitsATargetThatIsClose(float sqrDistance, float expected)
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        var v = victim(f, at: new Vector3(0f, 0f, 30f));
        a.pc.targetRobot = v;
        // The robots stand 30 m apart; the late hit goes by this stored value, not by their
        // positions.
        a.pc.targetSqrtDistance = sqrDistance;
        a.rmc.meleeDataActivation(1);
        Assert.True(a.mwc.collider!.Enabled);
        Assert.Equal(0f, v.usedHealth); // opening does not hit
        a.rmc.meleeDataActivation(0);
        Assert.False(a.mwc.collider.Enabled);
        Assert.Equal(expected, v.usedHealth);

        // A second window of the same attack that missed too: the next, smaller hit.
        a.rmc.meleeDataActivation(1);
        a.rmc.meleeDataActivation(0);
        // The second window adds half a strike: 9000 + 4500 = 13500. Out of reach both windows
        // give nothing, and zero times 1.5 is still zero.
        Assert.Equal(expected * 1.5f, v.usedHealth);
        // Each window counts as an attack, even one in which nothing was hit.
        Assert.Equal(2, a.rmc.attackCount);
    }

    [Fact]
    public void TheBladeHitsThroughItsTriggerOnlyWhileTheWindowIsOpen()
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        // The victim stands right where the blade is, so the two overlap from the start and only
        // the disabled trigger prevents a hit.
        var v = victim(f, at: new Vector3(0f, 0f, 2f));
        f.Host.RunFrames(3);
        Assert.Equal(0f, v.usedHealth);
        a.rmc.meleeDataActivation(1);
        f.Host.RunFrames(3);
        Assert.Equal(9000f, v.usedHealth);
        a.rmc.meleeDataActivation(0);
        Assert.Equal(9000f, v.usedHealth); // the contact already counted for this window
    }

    /// <summary>
    /// The squared limit of 1000 is exclusive and equals a reach of about 31.6 m.
    /// </summary>
    [Theory]
    [InlineData(500f, true)]
    [InlineData(999f, true)]
    [InlineData(1000f, false)]
    [InlineData(1500f, false)]
    public void TheRobotLungesOnlyAtATargetWithinReach(float sqrDistance, bool lunges)
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        var v = victim(f, at: new Vector3(0f, 0f, 20f));
        a.pc.targetRobot = v;
        a.pc.targetSqrtDistance = sqrDistance;
        a.rmc.applyMelee();
        f.Host.RunFrames(3); // flag set, weapons swapped, first swing frame
        Assert.Equal(lunges, a.pc.Transform.Position.Z > 1f);
        // The flag stays on even for a target out of reach; it goes off once the target has come
        // near, as the next test shows.
        Assert.True(a.rmc.isFollowing);
    }

    [Fact]
    public void TheLungeStopsForTheRestOfTheSwingOnceTheTargetIsNear()
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        var v = victim(f, at: new Vector3(0f, 0f, 20f));
        a.pc.targetRobot = v;
        a.pc.targetSqrtDistance = 400f;
        a.rmc.applyMelee();
        f.Host.RunFrames(3);
        var z = a.pc.Transform.Position.Z;
        Assert.InRange(z, 1f, 19f);
        // Squared, so the target now counts as 10 m away, near enough to end the lunge.
        a.pc.targetSqrtDistance = 100f;
        f.Host.Step();
        Assert.False(a.rmc.isFollowing);
        var stopped = a.pc.Transform.Position.Z;
        a.pc.targetSqrtDistance = 400f; // moving away again does not restart it
        f.Host.RunFrames(3);
        Assert.Equal(stopped, a.pc.Transform.Position.Z, 3);
        Assert.False(a.rmc.isFollowing);
    }

    [Fact]
    public void TheSwingTurnsTheRobotToItsTargetAndEndsWithTheSwingState()
    {
        using var f = new RobotFixture(0.02f);
        var a = attacker(f);
        var v = victim(f, at: new Vector3(20f, 0f, 0f));
        a.pc.targetRobot = v;
        // Beyond the lunge limit of 1000, so the robot turns on the spot and the target stays
        // exactly 90 degrees to its right.
        a.pc.targetSqrtDistance = 2000f;
        a.rmc.applyMelee();
        // Half a second is still within the 0.9 s swing, so this measures the turn while the
        // attack runs.
        f.Host.RunSeconds(0.5f);
        Assert.InRange(a.pc.Transform.Forward.X, 0.9f, 1f);
        Assert.InRange(a.pc.upAngle, 80f, 90f);
        f.Host.RunSeconds(0.6f); // the 0.9 s swing is over: back to idle
        Assert.False(a.pc.isMeleeAbility);
    }
}
