/*
 * Compares the record writer behind ZorbexUtils.SerializeToByteArray with ReflectionRecordWriter,
 * byte for byte, on new, filled, large and deliberately awkward records. ReferenceBytes produces
 * the expected side from the same object, so shared references are the same for both. One test
 * instead checks a stored length and hash, which would also notice both writers changing together.
 * Others cover writing on several threads and writing after a failure. The builders in the second
 * half choose their values for edge cases such as cycles, repeated instances, nulls and very long
 * text.
 */
using System.Runtime.Serialization;
using System.Security.Cryptography;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>
/// The progress file is what players' saves are: the writer's bytes must stay the bytes the
/// reflection writer gave, to the last one, for every kind of member the format knows.
/// </summary>
public class RecordBytesTests
{
    /// <summary>
    /// Names are passed on in place of the records, and RecordOf builds a fresh graph from the name
    /// inside the test.
    /// </summary>
    public static TheoryData<string> Records() => ["new", "filled", "grown", "every kind"];

    [Theory]
    [MemberData(nameof(Records))]
    public void TheWriterGivesTheReflectionWritersBytes(string which)
    {
        var record = RecordOf(which);
        var expected = ReferenceBytes(record);
        Assert.Equal(expected, ZorbexUtils.SerializeToByteArray(record));
        // Again, through the buffers the first write left behind.
        Assert.Equal(expected, ZorbexUtils.SerializeToByteArray(record));
    }

    [Fact]
    public void EveryKindOfMemberGivesTheBytesSavedBeforeTheCompiledReaders()
    {
        // SHA-256 of the reflection writer's bytes for EveryKind, taken before the field readers were compiled.
        var bytes = ZorbexUtils.SerializeToByteArray(EveryKind())!;
        // Length and hash go into one string, so a failure shows at once whether the size changed
        // or just the content.
        Assert.Equal(EveryKindBytes, $"{bytes.Length} bytes, SHA-256 {Convert.ToHexString(SHA256.HashData(bytes))}");
    }

    [Fact]
    public void WritersOnSeveralThreadsAtOnceEachGiveTheWholeBytes()
    {
        var record = GrownRecord();
        var expected = ReferenceBytes(record);
        var results = new byte[8][];
        // Each index writes to its own slot, so the results need no lock, and the shared record is
        // only read. Of the 20 rounds per index the last one is kept and compared; the earlier
        // ones keep the writers overlapping.
        Parallel.For(0, results.Length, i =>
        {
            for (var n = 0; n < 20; n++) results[i] = ZorbexUtils.SerializeToByteArray(record)!;
        });
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesNothingBehindForTheNext()
    {
        var bad = EveryKind();
        // The field is declared as Node but now holds a derived type, which the writer refuses.
        // The node is reached through both the nodes list and the child field, so the error comes
        // from inside the graph and not at its root.
        bad.child!.next = new SubNode();
        using var stream = new MemoryStream();
        // Xunit has to be spelled out, because within this namespace the bare name Record means
        // the namespace itself.
        var error = Xunit.Record.Exception(() => NrbfRecordWriter.Write(stream, bad));
        Assert.IsType<SerializationException>(error);
        Assert.Contains("holds a 'SubNode'", error.Message);

        // The good record is built separately and written on the same thread, so anything kept
        // from the broken write, such as object ids or half-filled buffers, would change its
        // bytes.
        var good = EveryKind();
        Assert.Equal(ReferenceBytes(good), ZorbexUtils.SerializeToByteArray(good));
    }

    private static byte[] ReferenceBytes(object record)
    {
        using var stream = new MemoryStream();
        ReflectionRecordWriter.Write(stream, record);
        return stream.ToArray();
    }

    /// <summary>
    /// The last arm takes any other name, so "every kind" arrives there, and a misspelt name would
    /// too.
    /// </summary>
    private static object RecordOf(string which) => which switch
    {
        "new" => new UsrTable(),
        "filled" => RecordFixtures.Filled<UsrTable>(3),
        "grown" => GrownRecord(),
        _ => EveryKind(),
    };

    /// <summary>
    /// The value depends on the names, order and types of the fields in EveryKindRecord and Node as
    /// well as on the values set in EveryKind. Renaming, moving or adding a saved field there
    /// breaks the match even when the writer is unchanged.
    /// </summary>
    private const string EveryKindBytes = "164930 bytes, SHA-256 0D0324574D96B2CDA1AD02921F7B128FD835BA990D8646EECA2AB8699CA5436F";

    /// <summary>A long-time player's record: 50 robots, 200 guns, the other lists filled.</summary>
    internal static UsrTable GrownRecord()
    {
        var t = new UsrTable { userName = "Pilot grown", userNameKey = "k-0123456789", level = 60, totalPlayTime = 360000 };
        for (var i = 1; i <= 50; i++)
        {
            // The remainders make the second and third arguments repeat in cycles of 18 and 4, so
            // the robots differ from each other while the graph stays the same on every run.
            t.robots.Add(new UsrRobotTable(i, i % 18, i % 4) { healthUpgrade = 5, speedUpgrade = 6, heatUpgrade = 7, fuelUpgrade = 8, repairUpgrade = 9 });
            t.buyedRobots.Add(i);
            t.timedJobs.Add(new UsrTimedJobTable(UsrTimedJobTable.JobType.ROBOT, i, i % 5, 638000000000000000L + i, 120.5f, 30));
            t.boughtPaintJobs.Add(new UsrPaintJobsTable(i, 2));
        }
        for (var i = 1; i <= 200; i++)
        {
            // Guns up to 150 get a pair worked out from their number: gun 7 gives 7 / 3 + 1 = 3
            // and 7 % 3 = 1. The last 50 get -1 twice and true at the end, so both forms are
            // written.
            t.guns.Add(new UsrGunTable(i, i % 19, i <= 150 ? i / 3 + 1 : -1, i <= 150 ? i % 3 : -1, i % 10, i > 150));
            if (i % 2 == 0) t.buyedGuns.Add(i);
        }
        t.guns.Add(t.guns[7]); // a gun listed twice is written once
        for (var i = 0; i < 28; i++) t.gifts.Add(new UsrGiftTable(UsrGiftTable.GiftType.GIFT_GOLD, 10, 24, -1) { availableTime = 638000000000000000L + i });
        for (var i = 0; i < 9; i++)
        {
            t.missions.Add(new UsrMissionTable { mission = (UsrMissionTable.MissionTypes)i, award = 10, targetValue = 100 });
            t.powerups.Add(new UsrPowerupTable((PowerUpCardType)i, 5));
        }
        // The casts run through the task values 0 to 53, and the challenge ids come in groups of
        // ten: index 53 gives 5.
        for (var i = 0; i < 54; i++) t.taskTrackers.Add(new ChallengeManager.TaskTracker { taskType = (ChallengeManager.ChallengeTask.TaskType)i, challengeID = i / 10, targetValue = 100 });
        for (var i = 0; i < 20; i++)
        {
            // The name mixes in characters that need two and three bytes in UTF-8, so its byte
            // length differs from its character count.
            t.friends.Add(new UsrFriendTable { uid = "friend-" + i, name = "Frïend ✈ " + i, mid = "m-" + i, state = 1 });
            t.midList.Add("message-" + i);
            t.earnedCurrencyHistory.Add(new UsrEarnedCurrencyTable("match", 1, 1200));
            t.events.Add(new EventTable { event_id = "e" + i, title = "Weekend event", desc = "Destroy robots", dateGMT = "2026-01-01 00:00:00" });
        }
        // This adds the very same string instance a second time, and a null entry follows, so the
        // list covers both a repeated reference and a gap.
        t.midList.Add(t.midList[3]);
        t.midList.Add(null!);
        t.usrChestTable = new UsrChestTable();
        return t;
    }

    /// <summary>
    /// There is no member with value 0 and one is negative, so neither a default nor an unsigned
    /// reading passes for a named value.
    /// </summary>
    internal enum Colour
    {
        Red = 1,
        Blue = -7,
    }

    /// <summary>
    /// The link to its own type lets a graph share nodes or run in a circle. The class is left
    /// unsealed so that SubNode can stand in a Node field.
    /// </summary>
    [Serializable]
    internal class Node
    {
        public int id;
        public string? name;
        public Node? next;
    }

    /// <summary>
    /// It adds no field: its runtime type alone differs from the declared one, and that is what the
    /// failing write needs.
    /// </summary>
    [Serializable]
    internal sealed class SubNode : Node;

    // Some members are left at their defaults on purpose: a null or false is written too.
#pragma warning disable CS0649
    [Serializable]
    internal sealed class EveryKindRecord
    {
        /// <summary>
        /// Declaration order and names are part of the saved bytes, so new fields change the stored
        /// hash. Members come in sets: a value, a null, an empty one and a second reference to the
        /// same instance.
        /// </summary>
        public bool yes;
        public bool no;
        public byte b;
        public short s;
        public int i;
        public long l;
        public float f;
        public float nan;
        public double d;
        public double negativeZero;
        public Colour colour;
        public Colour unnamed;
        public string? text;
        public string? none;
        public string? empty;
        public string? shared;
        public string? sharedAgain;
        public string? wide;
        public string? broken;
        public string? longText;
        public string? hugeText;
        public int[]? ints;
        public long[]? longs;
        public float[]? floats;
        public double[]? doubles;
        public bool[]? bools;
        public byte[]? bytes;
        public short[]? shorts;
        public int[]? noInts;
        public int[]? emptyInts;
        public int[]? intsAgain;
        public string?[]? strings;
        public string?[]? noStrings;
        public List<int>? intList;
        public List<long>? longList;
        public List<float>? floatList;
        public List<double>? doubleList;
        public List<bool>? boolList;
        public List<byte>? byteList;
        public List<short>? shortList;
        public List<int>? emptyIntList;
        public List<int>? noIntList;
        public List<string?>? stringList;
        public List<string?>? stringListAgain;
        public List<Node?>? nodes;
        public List<Node?>? nodesAgain;
        public List<Node?>? noNodes;
        public Node? child;
        public Node? sameChild;
        public Node? noChild;
        /// <summary>
        /// The builder gives this field 5, a value other than the default, so a writer that ignored
        /// the attribute would produce different bytes.
        /// </summary>
        [NonSerialized] public int notSaved;
    }
#pragma warning restore CS0649

    internal static EveryKindRecord EveryKind()
    {
        // This one instance is used as a node's name, in two fields, in the array and in the list,
        // so later uses have to be written as references to the first.
        var shared = "shared " + 42;
        var a = new Node { id = 1, name = shared };
        // Node b leads to a, and a leads back to itself; a writer that followed links without
        // remembering objects would not end.
        var b = new Node { id = 2, name = "b", next = a };
        a.next = a; // names itself
        var ints = new[] { 0, 1, -1, int.MinValue, int.MaxValue };
        var strings = new List<string?> { "one", null, shared, "", "ünï" };
        // Node a stands here twice around a null and b, and b is also set as child and sameChild
        // below.
        var nodes = new List<Node?> { a, null, b, a };
        // Members not set here stay null or false, which is a case of its own. The lone surrogate
        // has no valid UTF-8 form, so both writers must treat it alike. The huge text repeats a
        // piece of 2 + 4 + 1 + 1 = 8 UTF-8 bytes 20000 times, which is 160000 of the 164930 bytes
        // in total.
        return new EveryKindRecord
        {
            yes = true,
            b = 200,
            s = -12345,
            i = int.MinValue,
            l = long.MaxValue,
            f = 1.5e-40f, // subnormal
            nan = float.NaN,
            d = Math.PI,
            negativeZero = -0.0,
            colour = Colour.Blue,
            unnamed = (Colour)99,
            text = "text",
            empty = "",
            shared = shared,
            sharedAgain = shared,
            wide = "ÄÖÜ ✈ 🚀 日本",
            broken = "lone \ud800 surrogate",
            longText = new string('x', 200), // the length takes two bytes
            hugeText = string.Concat(Enumerable.Repeat("é🚀ab", 20000)), // longer than any one chunk of encoding
            ints = ints,
            longs = [long.MinValue, 0, 7],
            floats = [float.PositiveInfinity, -0f, 3.25f],
            doubles = [double.Epsilon, double.NaN],
            bools = [true, false, true],
            bytes = [0, 255, 7],
            shorts = [short.MinValue, short.MaxValue],
            emptyInts = [],
            intsAgain = ints,
            strings = ["x", null, shared, "x"],
            intList = [3, 2, 1],
            longList = [-1L],
            floatList = [0.1f, float.NaN],
            doubleList = [1e300],
            boolList = [false, true],
            byteList = [9, 8],
            shortList = [-2],
            emptyIntList = [],
            stringList = strings,
            stringListAgain = strings,
            nodes = nodes,
            nodesAgain = nodes,
            child = b,
            sameChild = b,
            notSaved = 5,
        };
    }
}
