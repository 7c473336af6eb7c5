/*
 * Checks the codec that carries loosely typed values: what PayloadWriter writes, PayloadReader
 * must give back with the same type, content and order. SkipValues has to move over the same bytes
 * as ReadValues, so the damaged payloads are run through both. Bad input may surface only as
 * PayloadException, whether it is cut short, hand-made, nested too deeply or random. A fresh
 * reader is built for each attempt, because reading moves its position.
 */
using System.Numerics;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Protocol.Tests.Rooms;

public class PayloadCodecTests
{
    public static TheoryData<object?> Values => new()
    {
        null,
        true,
        false,
        (byte)200,
        -123456,
        int.MinValue,
        long.MaxValue,
        1234.9f,
        float.NaN,
        Math.PI,
        string.Empty,
        "ünïcødé | 15 chars...",
        new Vector2(1.5f, -2f),
        new Vector3(1, 2, 3),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new byte[] { 0, 1, 2, 255 },
        new[] { 1, -2, 3 },
        new[] { 0.5f, -1f },
        new string?[] { "a", null, "c" },
        new PlayerRef(7),
    };

    /// <summary>
    /// Runs once for each entry of Values. The values are compared boxed, so a byte 200 that came
    /// back as an int would fail, while NaN passes because Equals treats it as equal to itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void EveryCarriedTypeRoundTrips(object? value)
    {
        var writer = new PayloadWriter(4);
        writer.WriteValue(value);

        var reader = new PayloadReader(writer.Written);
        var back = reader.ReadValue();

        Assert.True(reader.AtEnd);
        Assert.Equal(value, back);
    }

    [Fact]
    public void NestedArraysAndTablesRoundTripInOrder()
    {
        var table = new PropertyTable
        {
            ["stage"] = 3,
            ["t"] = 12.5,
            ["n"] = "12|Bob",
            ["inner"] = new PropertyTable { ["x"] = new object?[] { 1, "two", new Vector3(3, 3, 3), null } },
        };
        // Array, table and inner array are nested in each other, so a length or tag misread at one
        // level would shift everything after it.
        var args = new object?[] { new PlayerRef(2), table, new object?[] { (byte)1, true } };
        var writer = new PayloadWriter();
        writer.WriteValues(args);

        var reader = new PayloadReader(writer.Written);
        var back = reader.ReadValues();

        Assert.Equal(new PlayerRef(2), back[0]);
        var t = Assert.IsType<PropertyTable>(back[1]);
        // Keys are compared as a sequence, so the table must keep the order in which its entries
        // were written.
        Assert.Equal(["stage", "t", "n", "inner"], t.Keys);
        var inner = Assert.IsType<PropertyTable>(t["inner"]);
        Assert.Equal(new object?[] { 1, "two", new Vector3(3, 3, 3), null }, Assert.IsType<object?[]>(inner["x"]));
        Assert.Equal(new object?[] { (byte)1, true }, back[2]);
    }

    [Fact]
    public void ATableReadIntoAKeptOneReplacesItsEntriesAndTakesKnownKeysFromThePool()
    {
        // One character over the pool's limit, the shortest key that must not be kept.
        var longKey = new string('k', KeyPool.LongestKey + 1);
        var writer = new PayloadWriter();
        writer.WriteTable(new PropertyTable { ["kc_1"] = 3, ["ключ"] = "ü", [longKey] = 7L });
        writer.WriteTable(new PropertyTable { ["kc_1"] = 4 });
        var keys = new KeyPool();
        // The table starts with an entry that is not in the payload; the key check after the first
        // read fails if it survives.
        var table = new PropertyTable { ["old"] = 1 };

        var reader = new PayloadReader(writer.Written);
        reader.ReadTableInto(table, keys);
        Assert.Equal(["kc_1", "ключ", longKey], table.Keys);
        Assert.Equal("ü", table["ключ"]);
        Assert.Equal(7L, table[longKey]);
        var first = table.Keys.First();

        reader.ReadTableInto(table, keys);
        Assert.True(reader.AtEnd);
        // The table held three entries before this read, so Single passes only if all of them were
        // cleared and kc_1 was added again with its new value.
        Assert.Equal(4, Assert.Single(table).Value);
        // The same key is the same string; a key too long for the pool is read but not kept.
        Assert.Same(first, table.Keys.First());
        // The two are kc_1, counted once although it was read twice, and the Cyrillic key; longKey
        // is left out.
        Assert.Equal(2, keys.Count);

        // A key that is not UTF-8 is a payload error, as in a table read anew.
        byte[] bad = [1, 3, 0xC3, 0x28, (byte)ValueTag.Null];
        // In UTF-8, 0xC3 opens a two-byte sequence and 0x28 cannot continue one, so the key does
        // not decode.
        Assert.Throws<PayloadException>(() => new PayloadReader(bad).ReadTableInto(table, keys));
    }

    [Fact]
    public void SkipPassesOverExactlyWhatReadTakes()
    {
        var writer = new PayloadWriter();
        writer.WriteValues(new object?[] { "a", new[] { 1, 2 }, new PropertyTable { ["k"] = new byte[3] }, Vector2.One });
        // The 99 is a marker: if SkipValues stopped a byte early or late, ReadInt would give
        // another number or fail.
        writer.WriteInt(99);

        var reader = new PayloadReader(writer.Written);
        reader.SkipValues();

        Assert.Equal(99, reader.ReadInt());
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void UnsupportedTypesAreRefusedWhenWriting()
    {
        var writer = new PayloadWriter();
        // The refusal comes from the writer, so a type the reader has no form for is caught at the
        // sender.
        Assert.Throws<ArgumentException>(() => writer.WriteValue(DateTime.Now));
        Assert.Throws<ArgumentException>(() => writer.WriteValue(new List<int>()));
    }

    [Fact]
    public void EveryTruncationOfAValidPayloadIsAPayloadError()
    {
        // Regression guard: a cut packet must fail cleanly, never with an index or cast fault.
        var writer = new PayloadWriter();
        writer.WriteValues(new object?[] { "name", 5, new PropertyTable { ["a"] = new float[] { 1, 2 } }, new byte[] { 9, 9 }, new Quaternion(1, 2, 3, 4) });
        var full = writer.ToArray();

        // Runs from an empty payload up to one byte short of the full one; the full length is left
        // out because it is valid.
        for (var cut = 0; cut < full.Length; cut++)
        {
            // Copied to an array because a lambda cannot capture a span.
            var part = full.AsSpan(0, cut).ToArray();
            Assert.Throws<PayloadException>(() =>
            {
                var reader = new PayloadReader(part);
                reader.ReadValues();
            });
            Assert.Throws<PayloadException>(() =>
            {
                var reader = new PayloadReader(part);
                reader.SkipValues();
            });
        }
    }

    /// <summary>
    /// In each row the leading bytes are the element count that ReadValues expects. In the second
    /// row, 80 94 EB DC 03 gives seven bits per byte, lowest first, which makes 1,000,000,000 with
    /// no elements behind it.
    /// </summary>
    public static TheoryData<byte[]> Hostile => new()
    {
        // unknown tag
        new byte[] { 1, 200 },
        // array claiming a billion elements
        new byte[] { 0x80, 0x94, 0xEB, 0xDC, 0x03 },
        // length varint longer than five bytes
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF },
        // bool that is not 0/1 inside a table key position
        new byte[] { 1, (byte)ValueTag.Table, 1, 0 },
        // string of invalid UTF-8
        new byte[] { 1, (byte)ValueTag.String, 3, 0xC3, 0x28 },
        // byte array longer than the limit
        new byte[] { 1, (byte)ValueTag.Bytes, 0xFF, 0xFF, 0x7F },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileInputFailsAsPayloadError(byte[] data)
    {
        Assert.Throws<PayloadException>(() =>
        {
            var reader = new PayloadReader(data);
            reader.ReadValues();
        });
        Assert.Throws<PayloadException>(() =>
        {
            var reader = new PayloadReader(data);
            reader.SkipValues();
        });
    }

    [Fact]
    public void NestingBeyondTheLimitIsRefused()
    {
        object? value = 1;
        // Wraps the number in ten arrays, well past the depth of 4 that the reader below allows.
        // The writer accepts this depth, so the refusal is the reader's.
        for (var i = 0; i < 10; i++)
        {
            value = new object?[] { value };
        }

        var writer = new PayloadWriter();
        writer.WriteValue(value);
        var data = writer.ToArray();

        Assert.Throws<PayloadException>(() =>
        {
            var reader = new PayloadReader(data, new PayloadLimits { MaxDepth = 4 });
            reader.ReadValue();
        });
    }

    [Fact]
    public void RandomBytesNeverEscapeAsAnotherFault()
    {
        // The fixed seed gives the same 5000 inputs, of 0 to 63 bytes, on every run of one
        // runtime, so a failure can be repeated.
        var random = new Random(1234);
        for (var i = 0; i < 5000; i++)
        {
            var data = new byte[random.Next(0, 64)];
            random.NextBytes(data);
            // Bytes that happen to be valid may pass, and a PayloadException is expected; any
            // other exception leaves the loop and fails the test.
            try
            {
                var reader = new PayloadReader(data);
                reader.ReadValues();
            }
            catch (PayloadException)
            {
            }

            try
            {
                var reader = new PayloadReader(data);
                reader.SkipValues();
            }
            catch (PayloadException)
            {
            }
        }
    }
}
