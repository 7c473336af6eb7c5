/*
 * Turns five match payloads (match start, bot list, clocks, statistics, spawned robot) into byte
 * arrays and back. A writer puts down a version byte and a kind byte, then the fields without
 * names or tags, so the matching reader must take them in exactly the same order. Reading goes
 * through one helper that checks the header, runs the payload's own lambda and demands that no
 * byte is left. Checks inside a lambda throw PayloadException, which the helper turns into a false
 * result. The only state kept between calls is a writer per thread for the clocks.
 */
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Match;

/// <summary>
/// The byte form of the match's call payloads. Each payload has a fixed layout of known fields, read
/// back with bounds checks: bytes that do not fit (short, long, absurd counts or values) are refused
/// whole, so a peer's garbage is dropped and never half applied.
/// </summary>
public static class MatchBytes
{
    /// <summary>Layout version, first byte of every payload.</summary>
    private const byte Version = 1;

    /// <summary>
    /// These limits are applied in reading only; a writer does not check them, so its caller must
    /// stay within them. Thirteen bots, for example, are refused by tryReadBots.
    /// </summary>
    private const int MaxName = 64;
    private const int MaxBots = 12;
    private const int MaxBoosters = 16;
    /// <summary>
    /// Serves twice: as the highest number of guns and as the bound of the gun slot, which
    /// therefore runs from 0 to 7.
    /// </summary>
    private const int MaxGuns = 8;

    /// <summary>
    /// No layout here holds a byte array or a table, hence the zeros. The array limit of 64 is
    /// wider than the bot, booster and gun limits, which the readers check themselves.
    /// </summary>
    private static readonly PayloadLimits Limits = new() { MaxStringBytes = 256, MaxArrayLength = 64, MaxBytesLength = 0, MaxTableEntries = 0 };

    public static byte[] write(MakeMatchSceneControl.StartGameData data)
    {
        var w = Begin(PayloadKind.Start);
        w.WriteDouble(data.msgTime);
        w.WriteString(data.guidStr);
        return w.ToArray();
    }

    public static bool tryReadStart(byte[]? bytes, out MakeMatchSceneControl.StartGameData data)
    {
        MakeMatchSceneControl.StartGameData? read = null;
        var ok = Read(bytes, PayloadKind.Start, (ref PayloadReader r) =>
        {
            var time = Finite(r.ReadDouble());
            var guid = r.ReadRequiredString();
            // Matches what the sender makes with Guid.ToString("N"): 32 digits without hyphens.
            // The 36-character form with hyphens is refused.
            if (guid.Length != 32 || !guid.All(Uri.IsHexDigit)) throw new PayloadException("The match id is not 32 hexadecimal digits.");
            read = new MakeMatchSceneControl.StartGameData { msgTime = time, guidStr = guid };
        });
        // The result is never null, but it carries a usable start only when the method returns
        // true; the caller must test that first.
        data = read ?? new MakeMatchSceneControl.StartGameData();
        return ok;
    }

    public static byte[] write(IReadOnlyList<SessionManager.DummyPlayerData> bots)
    {
        var w = Begin(PayloadKind.Bots);
        w.WriteCount(bots.Count);
        foreach (var bot in bots)
        {
            w.WriteInt(bot.ownerActor);
            w.WriteInt(bot.id);
            w.WriteString(bot.name);
            w.WriteByte(bot.teamId);
        }

        return w.ToArray();
    }

    public static bool tryReadBots(byte[]? bytes, out SessionManager.DummyPlayerData[] bots)
    {
        var read = Array.Empty<SessionManager.DummyPlayerData>();
        var ok = Read(bytes, PayloadKind.Bots, (ref PayloadReader r) =>
        {
            var count = r.ReadCount();
            // Checked before the array is created, because the count comes from the peer and would
            // otherwise set the size of the allocation.
            if (count > MaxBots) throw new PayloadException($"{count} bots are more than a match holds.");
            var list = new SessionManager.DummyPlayerData[count];
            for (var i = 0; i < count; i++)
            {
                var owner = r.ReadInt();
                var id = r.ReadInt();
                var name = r.ReadRequiredString();
                var team = r.ReadByte();
                // Ids from FirstDummyId upwards belong to bots, those below to players;
                // tryReadStatistics applies the opposite test to its sender.
                if (id < SessionPlayerManager.FirstDummyId) throw new PayloadException($"Bot id {id} is below {SessionPlayerManager.FirstDummyId}.");
                if (team is not (1 or 2)) throw new PayloadException($"Team {team} is neither 1 nor 2.");
                if (name.Length > MaxName) throw new PayloadException("The bot's name is too long.");
                list[i] = new SessionManager.DummyPlayerData { ownerActor = owner, id = id, name = name, teamId = team };
            }

            // Assigned only after the last bot has passed, so an exception on the way leaves the
            // empty array in place.
            read = list;
        });
        // A complete list followed by surplus bytes has already been stored in read, yet the
        // payload is refused, so the list is replaced by an empty one here.
        bots = ok ? read : [];
        return ok;
    }

    public static byte[] write(SessionManager.SyncTimesData data) => write(data, null);

    // The clocks go out at every step on or off a base: their writer is kept, one per thread.
    [ThreadStatic] private static PayloadWriter? t_timesWriter;

    /// <summary>
    /// The clocks' payload, written into <paramref name="bytes"/> when it has the payload's length (the caller's kept
    /// array, for a call that reads it only while it is made), else into a new array.
    /// </summary>
    public static byte[] write(SessionManager.SyncTimesData data, byte[]? bytes)
    {
        // Created on first use in each thread, since an initializer on a thread-static field would
        // run for one thread only.
        var w = t_timesWriter ??= new PayloadWriter(64);
        w.Reset();
        // The header is written by hand because Begin would make a new writer; it must stay the
        // same as the one Begin writes.
        w.WriteByte(Version);
        w.WriteByte((byte)PayloadKind.Times);
        w.WriteDouble(data.msgTime);
        w.WriteFloat(data.cTimeA);
        w.WriteBool(data.ACount);
        w.WriteBool(data.BCount);
        w.WriteFloat(data.cTimeB);
        w.WriteFloat(data.bTime);
        // Callers must go on with the returned array: it is their own only when the length matched
        // exactly, and its former content is then overwritten.
        if (bytes is null || bytes.Length != w.Length) return w.ToArray();
        w.Written.CopyTo(bytes);
        return bytes;
    }

    public static bool tryReadTimes(byte[]? bytes, out SessionManager.SyncTimesData data)
    {
        var read = default(SessionManager.SyncTimesData);
        var ok = Read(bytes, PayloadKind.Times, (ref PayloadReader r) =>
        {
            // Initializers run in the order written, so the order of these lines is the wire
            // layout. Sorting them would swap values. The clocks have cTimeA ahead of the two
            // flags, whereas the statistics have it after them.
            read = new SessionManager.SyncTimesData
            {
                msgTime = Finite(r.ReadDouble()),
                cTimeA = Finite(r.ReadFloat()),
                ACount = r.ReadBool(),
                BCount = r.ReadBool(),
                cTimeB = Finite(r.ReadFloat()),
                bTime = Within(r.ReadFloat(), SessionManager.MaxClockSeconds),
            };
        });
        data = read;
        return ok;
    }

    public static byte[] write(SessionManager.GameIstatisticsData data)
    {
        var w = Begin(PayloadKind.Statistics);
        w.WriteInt(data.pId);
        w.WriteDouble(data.msgTime);
        w.WriteBool(data.ACount);
        w.WriteBool(data.BCount);
        w.WriteFloat(data.cTimeA);
        w.WriteFloat(data.cTimeB);
        w.WriteFloat(data.bTime);
        return w.ToArray();
    }

    /// <summary>A peer's clocks, refused whole when a time is not a number or lies outside what a match can hold.</summary>
    public static bool tryReadStatistics(byte[]? bytes, out SessionManager.GameIstatisticsData data)
    {
        var read = default(SessionManager.GameIstatisticsData);
        var ok = Read(bytes, PayloadKind.Statistics, (ref PayloadReader r) =>
        {
            read = new SessionManager.GameIstatisticsData
            {
                pId = r.ReadInt(),
                msgTime = Finite(r.ReadDouble()),
                ACount = r.ReadBool(),
                BCount = r.ReadBool(),
                cTimeA = Within(r.ReadFloat(), BaseStationControl.StartCaptureTime),
                cTimeB = Within(r.ReadFloat(), BaseStationControl.StartCaptureTime),
                bTime = Within(r.ReadFloat(), SessionManager.MaxClockSeconds),
            };
            // Accepts 1 up to FirstDummyId - 1. The test follows the reading of all fields, so
            // read is already filled when it throws and data counts only with a true result.
            if (read.pId <= 0 || read.pId >= SessionPlayerManager.FirstDummyId) throw new PayloadException($"Sender id {read.pId} is not a player's.");
        });
        data = read;
        return ok;
    }

    public static byte[] write(SpawnedRobotTable robot)
    {
        var w = Begin(PayloadKind.Robot);
        w.WriteInt(robot.id);
        w.WriteInt(robot.rI);
        w.WriteInt(robot.sId);
        w.WriteInt(robot.hUpd);
        w.WriteInt(robot.rUpd);
        w.WriteInt(robot.fUpd);
        w.WriteInt(robot.cfUpd);
        w.WriteInt(robot.rpUpd);
        w.WriteFloat(robot.aD);
        w.WriteFloat(robot.aH);
        // Each list is preceded by its count, which tells the reader where the boosters end and
        // the guns begin.
        w.WriteCount(robot.boosters.Count);
        foreach (var booster in robot.boosters)
        {
            w.WriteInt((int)booster.type);
            w.WriteInt(booster.level);
        }

        w.WriteCount(robot.gs.Count);
        foreach (var gun in robot.gs)
        {
            w.WriteInt(gun.i);
            w.WriteInt(gun.gI);
            w.WriteInt(gun.rI);
            w.WriteInt(gun.mI);
            w.WriteInt(gun.uV);
            w.WriteInt(gun.uD);
            w.WriteBool(gun.ib);
        }

        return w.ToArray();
    }

    public static bool tryReadRobot(byte[]? bytes, out SpawnedRobotTable robot)
    {
        SpawnedRobotTable? read = null;
        var ok = Read(bytes, PayloadKind.Robot, (ref PayloadReader r) =>
        {
            var t = new SpawnedRobotTable
            {
                id = r.ReadInt(),
                rI = r.ReadInt(),
                sId = r.ReadInt(),
                hUpd = Level(r.ReadInt()),
                rUpd = Level(r.ReadInt()),
                fUpd = Level(r.ReadInt()),
                cfUpd = Level(r.ReadInt()),
                rpUpd = Level(r.ReadInt()),
                aD = Factor(r.ReadFloat()),
                aH = Factor(r.ReadFloat()),
            };
            var boosters = r.ReadCount();
            if (boosters > MaxBoosters) throw new PayloadException("Too many boosters.");
            for (var i = 0; i < boosters; i++)
            {
                var type = r.ReadInt();
                // EquipCardType must keep int as its underlying type: given an int for any other,
                // Enum.IsDefined throws an ArgumentException, which Read does not catch.
                if (!Enum.IsDefined(typeof(EquipCardType), type)) throw new PayloadException($"Booster type {type} is unknown.");
                t.boosters.Add(new SpawnedBooster((EquipCardType)type, r.ReadInt()));
            }

            var guns = r.ReadCount();
            if (guns > MaxGuns) throw new PayloadException("Too many guns.");
            for (var i = 0; i < guns; i++)
            {
                var gun = new UsrGunTable { i = r.ReadInt(), gI = r.ReadInt(), rI = r.ReadInt(), mI = r.ReadInt(), uV = r.ReadInt(), uD = r.ReadInt(), ib = r.ReadBool() };
                // Slots 0 to 7 pass; -1 or 8 refuses the whole robot, not just this gun.
                if (gun.mI is < 0 or >= MaxGuns) throw new PayloadException($"Gun slot {gun.mI} is out of range.");
                t.gs.Add(gun);
            }

            read = t;
        });
        robot = read ?? new SpawnedRobotTable();
        return ok;
    }

    private enum PayloadKind : byte
    {
        /// <summary>
        /// These numbers travel in the second byte, so both peers must agree on them; renumbering a
        /// kind makes the other side refuse it.
        /// </summary>
        Start = 1,
        Bots = 2,
        Times = 3,
        Robot = 4,
        Statistics = 5,
    }

    /// <summary>
    /// A delegate type of its own is needed because Action cannot take a ref parameter; by ref, the
    /// position the body reaches is still there for the AtEnd check.
    /// </summary>
    private delegate void Body(ref PayloadReader reader);

    private static PayloadWriter Begin(PayloadKind kind)
    {
        var w = new PayloadWriter(128);
        w.WriteByte(Version);
        w.WriteByte((byte)kind);
        return w;
    }

    private static bool Read(byte[]? bytes, PayloadKind kind, Body body)
    {
        // Two bytes are the header, the least any payload has.
        if (bytes is null || bytes.Length < 2) return false;
        try
        {
            var reader = new PayloadReader(bytes, Limits);
            if (reader.ReadByte() != Version || reader.ReadByte() != (byte)kind) return false;
            body(ref reader);
            // Surplus bytes refuse the payload even though the body has run to its end and may
            // have set the caller's variable.
            return reader.AtEnd;
        }
        catch (PayloadException)
        {
            // Only PayloadException means a refusal; any other exception goes on to the caller.
            return false;
        }
    }

    private static double Finite(double value) => double.IsFinite(value) ? value : throw new PayloadException("A time is not a number.");

    private static float Finite(float value) => float.IsFinite(value) ? value : throw new PayloadException("A time is not a number.");

    /// <summary>
    /// A negative time is raised to 0 rather than refused: -0.5 gives 0, while anything above max
    /// throws. The finite test is needed for negative infinity too, which would pass the comparison
    /// and become 0.
    /// </summary>
    private static float Within(float value, float max) =>
        float.IsFinite(value) && value <= max ? Math.Max(value, 0f) : throw new PayloadException($"Time {value} is out of range.");

    /// <summary>
    /// Both ends count: 0 and 100 pass, -1 and 101 throw.
    /// </summary>
    private static int Level(int value) => value is >= 0 and <= 100 ? value : throw new PayloadException($"Upgrade level {value} is out of range.");

    private static float Factor(float value) => float.IsFinite(value) && value is >= 0f and <= 100f ? value : throw new PayloadException($"Factor {value} is out of range.");
}
