using System.Globalization;
using System.Runtime.CompilerServices;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

public sealed partial class SessionPlayerManager
{
    /// <summary>One participant of the match, human or bot, with its team and statistics.</summary>
    public sealed class SessionPlayer
    {
        /// <summary>The increase of damage that is published at once, whatever the time since the last.</summary>
        public const int DamagePublishStep = 25000;

        /// <summary>Seconds of game time after which any rise of damage is published.</summary>
        public const float DamagePublishInterval = 2f;

        public static SessionPlayerActions? onCollectKill;
        public static SessionPlayerActions? onCollectDamage;

        private readonly SessionPlayerManager? _manager;
        private int _killCount;
        private int _killAssistCount;
        private int _damage;
        private int _dieCount;
        private byte? _teamId;

        /// <summary>A participant of the session <paramref name="manager"/>; without one (demo arenas, training) nothing is published.</summary>
        public SessionPlayer(SessionPlayerManager? manager = null)
        {
            _manager = manager;
        }

        public SpawnedRobotTable? lastSpawnedRobot;
        public int id;
        public bool isDummy;
        public bool isMyPlayer;
        public string name = "";
        public string? uid;
        public int level;
        public int comboKillCount;

        /// <summary>Kill-streak badges earned: double, triple, hunter (4), destroyer (5), unstoppable (6 and more).</summary>
        public readonly int[] killBadges = new int[5];

        /// <summary>The player's own uses of each power-up kind, by its card type's value.</summary>
        public readonly Dictionary<int, int> powerupUses = new();

        /// <summary>Damage the player's robots took in the match.</summary>
        public int damageTaken;
        public int killCountForPu;
        public int usedPuCount;
        public float captureTime;
        public bool isPartner;
        public int flagIndex;

        /// <summary>The flag sprite: the entry of the loaded flags at <see cref="flagIndex"/>; none for bots.</summary>
        public Sprite? flagImg;
        public bool isReady;
        public float walkDistance;
        public float flyDistance;
        public float AIDCoef = 1f;
        public float spawnDuration;
        public float lastDamageTimeForUpdate;
        public int damageCountForSort;

        /// <summary>The participant's robot in the arena, or none while it has none.</summary>
        public PlayerControl? pControl;

        /// <summary>For a human its room player; for a bot the player whose client drives it.</summary>
        public RoomPlayer? roomPlayer;

        // Each kind is used once a battle at most: room for every kind from the start, so a bot's power-up allocates nothing.
        public readonly List<PendingPowerup> pendingPowerupsForAI = new(PowerUpKinds);
        public readonly Dictionary<int, int> usedPoDict = new(PowerUpKinds);
        private const int PowerUpKinds = (int)PowerUpCardType.DRONE_ASSIST + 1;

        /// <summary>Random source of the bot's power-up delays.</summary>
        public GameRandom random = GameRandom.Shared;

        /// <summary>Whether this client writes the participant's statistics (its own player, or its bots).</summary>
        public bool isLocallyOwned => roomPlayer?.IsLocal == true || (_manager?.client?.OfflineMode == true && roomPlayer is not null);

        public int killCount
        {
            get => _killCount;
            set
            {
                _killCount = value;
                comboKillCount++;
                if (comboKillCount >= 2) killBadges[Math.Min(comboKillCount, 6) - 2]++;
                if (isDummy) killCountForPu++;
                if (isMyPlayer) onCollectKill?.Invoke(_killCount);
                updateRoomProperies();
            }
        }

        public int killAssistCount
        {
            get => _killAssistCount;
            set
            {
                _killAssistCount = value;
                updateRoomProperies();
            }
        }

        public int damage
        {
            get => _damage;
            set
            {
                var rise = value - _damage;
                if (isMyPlayer) onCollectDamage?.Invoke(rise);
                var now = Time.GameTime;
                if (isLocallyOwned && (rise >= DamagePublishStep || now - lastDamageTimeForUpdate >= DamagePublishInterval))
                {
                    _damage = value;
                    lastDamageTimeForUpdate = now;
                    updateRoomProperiesOnlyForDamage();
                    return;
                }

                _damage = value;
            }
        }

        /// <summary>A bot's team is its own; a human's is its room player's.</summary>
        public byte? teamId
        {
            get => isDummy || roomPlayer is null ? _teamId : RoomTeams.GetTeam(roomPlayer);
            set => _teamId = value;
        }

        /// <summary>Team code as the robot reads it: 0 before a team is given.</summary>
        public int team => teamId ?? 0;

        /// <summary>Bots are the participants the robot drives itself.</summary>
        public bool isAI => isDummy;

        /// <summary>The die count; a rise is published by the owning client.</summary>
        public int dieCount
        {
            get => GetDieCount();
            set => SetDieCount(value, false);
        }

        /// <summary>Publishes the die count this client holds, whoever owns the participant.</summary>
        public void publishDieCount() => SetDieCount(_dieCount, true);

        public void SetDieCount(int value, bool forceToUpdate)
        {
            _dieCount = value;
            comboKillCount = 0;
            if ((!forceToUpdate && !isLocallyOwned) || _manager is null) return;
            var change = takeTable(ref _dieChange);
            change[key(RoomPropertyKeys.DiePrefix)] = BoxedInts.Of(value);
            _manager.setRoomProperties(change);
            _dieChange = change;
        }

        public int GetDieCount()
        {
            if (_manager?.roomInt(key(RoomPropertyKeys.DiePrefix)) is int published) _dieCount = published;
            return _dieCount;
        }

        public void updateRoomProperies()
        {
            if (!isLocallyOwned || _manager is null) return;
            var change = takeTable(ref _statsChange);
            change[key(RoomPropertyKeys.KillPrefix)] = BoxedInts.Of(_killCount);
            change[key(RoomPropertyKeys.KillAssistPrefix)] = BoxedInts.Of(_killAssistCount);
            change[key(RoomPropertyKeys.DamagePrefix)] = damageBox();
            change[key(RoomPropertyKeys.CaptureTimePrefix)] = captureBox();
            _manager.setRoomProperties(change);
            _statsChange = change;
        }

        // The tables a kill or a death is published in, made with the participant with room for all their keys and
        // kept (the room copies what it is sent and its listeners read it during the call): the first kill or death
        // of a participant late in a battle makes no room for them. A table is taken while in use: a publish made
        // inside another's listeners gets a new one.
        private PropertyTable? _statsChange = new(StatsKeys);
        private PropertyTable? _dieChange = new(1);
        private const int StatsKeys = 4;

        private static PropertyTable takeTable(ref PropertyTable? kept)
        {
            var table = kept ?? new PropertyTable(StatsKeys);
            kept = null;
            table.Clear();
            return table;
        }

        // The capture time goes with every kill, as the damage does, in one of two boxes of the participant's own: the
        // one last published again while the time stands (the room holds it under the key), else the other one,
        // which nobody holds, written with the new time. Every reader unboxes what it reads at once.
        private readonly object[] _captureBoxes = [0f, 0f];
        private int _captureBoxLast = -1;

        private object captureBox()
        {
            if (_captureBoxLast >= 0 && Unsafe.Unbox<float>(_captureBoxes[_captureBoxLast]).Equals(captureTime))
                return _captureBoxes[_captureBoxLast];
            _captureBoxLast = _captureBoxLast == 0 ? 1 : 0;
            var box = _captureBoxes[_captureBoxLast];
            Unsafe.Unbox<float>(box) = captureTime;
            return box;
        }

        // Damage is published every 2 s of a fight, and with each kill: one table kept for it, with its room from the
        // start, as a participant's first damage may come late in a battle (the room copies what it is sent and its
        // listeners read it during the call), and two boxes of this participant's own, taken in turn. The
        // room keeps the value last published under the key, which may be the box published last; the other one nobody
        // holds, so it is written with the new value. Every reader unboxes what it reads at once. A new id (new keys)
        // starts over, as the room keeps the old key's box.
        private readonly PropertyTable _damageChange = new(1);
        private readonly object[] _damageBoxes = [0, 0];
        private int _damageBoxNext;

        public void updateRoomProperiesOnlyForDamage()
        {
            if (_manager is null) return;
            var k = key(RoomPropertyKeys.DamagePrefix);
            _damageChange.Clear();
            _damageChange[k] = damageBox();
            _manager.setRoomProperties(_damageChange);
        }

        // The damage as it is now, in the box of the two that the room does not hold (the keys read first).
        private object damageBox()
        {
            var box = _damageBoxes[_damageBoxNext];
            _damageBoxNext ^= 1;
            Unsafe.Unbox<int>(box) = _damage;
            return box;
        }

        /// <summary>
        /// Queues a power-up for a bot: refused after 3 until 3 more kills, and never the same type twice;
        /// usable from a random 5 to 30 s of game time on.
        /// </summary>
        public bool addPendingPowerup(PowerUpCardType type, int level)
        {
            if (usedPuCount >= 3 && killCountForPu <= 2) return false;
            if (usedPoDict.ContainsKey((int)type)) return false;
            killCountForPu = 0;
            usedPuCount++;
            var pending = new PendingPowerup { type = type, level = level, availTime = Time.GameTime + random.Range(5f, 30f) };
            // In order of time, equal times in their order of arrival: after every one due no later.
            var at = pendingPowerupsForAI.Count;
            while (at > 0 && pendingPowerupsForAI[at - 1].availTime > pending.availTime) at--;
            pendingPowerupsForAI.Insert(at, pending);
            usedPoDict[(int)type] = (int)type;
            return true;
        }

        public PendingPowerup? getAvailPendingPowerup()
        {
            if (pendingPowerupsForAI.Count == 0 || pendingPowerupsForAI[0].availTime > Time.GameTime) return null;
            var first = pendingPowerupsForAI[0];
            pendingPowerupsForAI.RemoveAt(0);
            return first;
        }

        // The room keys of this participant, all made at once per id: as it joins the list (see readyKeys), else at its
        // first publish, so that its first damage, kill or death later in a battle makes none.
        private static readonly string[] s_keyPrefixes =
        [
            RoomPropertyKeys.DiePrefix, RoomPropertyKeys.KillPrefix, RoomPropertyKeys.KillAssistPrefix,
            RoomPropertyKeys.DamagePrefix, RoomPropertyKeys.CaptureTimePrefix,
        ];

        private readonly Dictionary<string, string> _keys = new(s_keyPrefixes.Length, StringComparer.Ordinal);
        private int _keysId = int.MinValue;

        /// <summary>Makes the participant's room keys for its id now, as it joins the list.</summary>
        internal void readyKeys() => key(RoomPropertyKeys.DamagePrefix);

        private string key(string prefix)
        {
            if (_keysId != id)
            {
                _keys.Clear();
                _keysId = id;
                var digits = id.ToString(CultureInfo.InvariantCulture);
                foreach (var p in s_keyPrefixes) _keys[p] = p + digits;
                _damageBoxes[0] = 0;
                _damageBoxes[1] = 0;
                _captureBoxes[0] = 0f;
                _captureBoxes[1] = 0f;
                _captureBoxLast = -1;
            }
            if (!_keys.TryGetValue(prefix, out var k)) _keys[prefix] = k = prefix + id.ToString(CultureInfo.InvariantCulture);
            return k;
        }

        public override string ToString() => $"{(isDummy ? "bot" : "player")} {id} '{name}' team {teamId?.ToString(CultureInfo.InvariantCulture) ?? "-"}";

        /// <summary>A power-up a bot may use from <see cref="availTime"/> on.</summary>
        public struct PendingPowerup
        {
            public PowerUpCardType type;
            public int level;
            public float availTime;
        }
    }
}
