/*
 * Tests the serialiser that turns records into bytes and back, and its two flag helpers. Good
 * records must survive the round trip with shared references intact. Broken or foreign bytes are
 * made by cutting, replacing or flipping parts of a valid stream, and must end in a
 * SerializationException rather than some other failure. The helpers at the end find and replace
 * byte patterns for those tests.
 */
using System.Runtime.Serialization;
using System.Text;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

public class ZorbexUtilsTests
{
    [Fact]
    public void AFullRecordComesBackEqualInEverySavedField()
    {
        var table = RecordFixtures.Filled<UsrTable>();
        // These two fields are not saved. They must be non-zero beforehand, or the zeros checked
        // after the round trip would prove nothing.
        Assert.NotEqual(0, table.prevOfferHourDiff);
        Assert.NotEqual(0, table.slotCount);

        var back = ZorbexUtils.Deserialize<UsrTable>(ZorbexUtils.SerializeToByteArray(table));

        Assert.NotNull(back);
        RecordFixtures.AssertSavedEqual(table, back!);
        Assert.Equal(0, back!.prevOfferHourDiff);
        Assert.Equal(0, back.slotCount);
        // The same rule holds inside nested records: the unsaved fields of an event come back as
        // defaults.
        Assert.False(back.events[0].isDateSet);
        Assert.Equal(default, back.events[0].startDate);
    }

    [Fact]
    public void ANewRecordComesBackEqualWithItsEmptyListsAndAbsentChestTable()
    {
        var table = new UsrTable();
        var back = ZorbexUtils.Deserialize<UsrTable>(ZorbexUtils.SerializeToByteArray(table))!;
        RecordFixtures.AssertSavedEqual(table, back);
        Assert.Null(back.usrChestTable);
        Assert.Equal(-1, back.flagId);
    }

    [Fact]
    public void NoneGivesNone()
    {
        Assert.Null(ZorbexUtils.SerializeToByteArray(null));
        Assert.Null(ZorbexUtils.Deserialize<UsrTable>(null));
    }

    [Fact]
    public void AnObjectReferencedTwiceIsWrittenOnceAndReadBackShared()
    {
        var table = new UsrTable();
        var gun = new UsrGunTable(1, 2, 3, 0, 4, true);
        table.guns.Add(gun);
        table.guns.Add(gun);
        var once = ZorbexUtils.SerializeToByteArray(new UsrTable { guns = { gun } })!;
        var twice = ZorbexUtils.SerializeToByteArray(table)!;
        // A reference in this format is a record byte and a four-byte id, 5 bytes in all, so the
        // limit of 10 leaves no room for a second gun.
        Assert.True(twice.Length - once.Length < 10, "a second reference costs a reference, not a copy");
        var back = ZorbexUtils.Deserialize<UsrTable>(twice)!;
        // Sharing matters after the load as well: a change to one entry must show in the other.
        Assert.Same(back.guns[0], back.guns[1]);
    }

    [Fact]
    public void TheBytesAreTheBinaryObjectFormatWithTheFieldNamesInDeclarationOrder()
    {
        var bytes = ZorbexUtils.SerializeToByteArray(new UsrTable())!;
        Assert.Equal(0, bytes[0]); // serialisation header record
        Assert.Equal(11, bytes[^1]); // message end record
        var text = Encoding.UTF8.GetString(bytes);
        var names = new[] { "userName", "userNameKey", "flagId", "isFlagSet", "level", "guns", "robots", "usrChestTable", "storeDailtGiftClaimed" };
        var last = -1;
        foreach (var name in names)
        {
            // A char plus a string concatenates, so this searches for the length byte followed by
            // the name. That keeps "userName" (8) from matching inside "userNameKey" (11).
            var at = text.IndexOf((char)name.Length + name, StringComparison.Ordinal);
            // A name that is missing gives -1, which is not greater than last even on the first
            // pass, so absence fails here too.
            Assert.True(at > last, name + " is out of order");
            last = at;
        }
        Assert.DoesNotContain("prevOfferHourDiff", text);
        Assert.DoesNotContain("slotCount", text);
    }

    [Fact]
    public void TruncatedBytesAreRejectedAtEveryLength()
    {
        var bytes = ZorbexUtils.SerializeToByteArray(RecordFixtures.Filled<UsrTable>(1))!;
        // The step is 1 below length 16 and then an eighth of the length, so 16 is followed by 18
        // and 80 by 90. Short cuts, which hit the header, are tested one by one without making
        // long ones slow.
        for (var length = 0; length < bytes.Length; length += Math.Max(1, length / 8))
        {
            var cut = bytes[..length];
            var error = Xunit.Record.Exception(() => ZorbexUtils.Deserialize<UsrTable>(cut));
            // The type is checked, not just the failure: running out of data must surface as a
            // SerializationException, because the test accepts no end-of-stream or index error.
            Assert.True(error is SerializationException, $"cut at {length}: {error?.GetType().Name ?? "no error"}");
        }
    }

    /// <summary>
    /// The rows run from no data at all to a stream that is complete but whose root is a string and
    /// not a record, so both the structure and the kind of root are tested.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignBytes() => new()
    {
        { "empty", [] },
        { "text", Encoding.UTF8.GetBytes("{\"userName\":\"x\"}") },
        { "random", RandomBytes(4096) },
        { "header only", [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0] },
        { "a string root", [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, 104, 105, 11] },
    };

    [Theory]
    [MemberData(nameof(ForeignBytes))]
    public void ForeignBytesAreRejected(string what, byte[] bytes)
    {
        var error = Xunit.Record.Exception(() => ZorbexUtils.Deserialize<UsrTable>(bytes));
        Assert.True(error is SerializationException, what + ": " + (error?.GetType().Name ?? "no error"));
    }

    [Fact]
    public void ARecordOfAnUnknownClassIsRejectedWithoutLoadingIt()
    {
        // The same bytes with the class renamed to a type the game does not know.
        var bytes = ZorbexUtils.SerializeToByteArray(new UsrPaintJobsTable(1, 2))!;
        // The new name has the same length as the old one, so the length prefix stays right and
        // the class name is the only thing wrong.
        var hostile = Replace(bytes, "Zorbex.Game.Core.Record.UsrPaintJobsTable", "System.IO.FileSystemInfoXXXXXXXXXXXXXXXXX");
        var error = Xunit.Record.Exception(() => ZorbexUtils.Deserialize<UsrPaintJobsTable>(hostile));
        Assert.IsType<SerializationException>(error);
    }

    [Fact]
    public void AMemberOfTheWrongTypeIsRejected()
    {
        // rId declared as a string instead of an int: the member type byte 0 (primitive) becomes 1 (string).
        var bytes = ZorbexUtils.SerializeToByteArray(new UsrPaintJobsTable(1, 2))!;
        var text = Encoding.Latin1.GetString(bytes);
        // Skips the length byte and the three letters of "sId", the last member name, and so lands
        // on the first member's type byte. Latin1 maps each byte to one character, so the text
        // index is also the byte index.
        var types = text.IndexOf("\u0003sId", StringComparison.Ordinal) + 4;
        Assert.Equal(0, bytes[types]);
        bytes[types] = 1;
        var error = Xunit.Record.Exception(() => ZorbexUtils.Deserialize<UsrPaintJobsTable>(bytes));
        Assert.IsType<SerializationException>(error);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(6)]
    public void AnArrayLengthThatDoesNotFitTheDataIsRejected(int length)
    {
        var bytes = ZorbexUtils.SerializeToByteArray(new UsrTable())!;
        // The first of the four last-five arrays: record 15, its id, then the length 5 and the type Int32 (8).
        var at = IndexOf(bytes, [5, 0, 0, 0, 8]);
        // Steps back over the four-byte id to the record byte, confirming that the match is an
        // array header and not the same five bytes elsewhere.
        Assert.Equal(15, bytes[at - 5]);
        // Overwrites only the length. 6 asks for one element more than was written, -1 is
        // impossible, and int.MaxValue has to be refused although the data is far shorter.
        BitConverter.GetBytes(length).CopyTo(bytes, at);
        var error = Xunit.Record.Exception(() => ZorbexUtils.Deserialize<UsrTable>(bytes));
        Assert.IsType<SerializationException>(error);
    }

    [Fact]
    public void AKnownRecordThatIsNotTheAskedTypeIsAnInvalidCast()
    {
        var bytes = ZorbexUtils.SerializeToByteArray(new UsrPaintJobsTable(1, 2));
        // The bytes are valid and the class is known, so reading succeeds and only the cast to the
        // asked type fails. That is why this error differs from the one for damaged data.
        Assert.Throws<InvalidCastException>(() => ZorbexUtils.Deserialize<UsrTable>(bytes));
    }

    [Fact]
    public void ABitFlipAnywhereGivesAnErrorOrAWholeRecordNeverACrash()
    {
        var bytes = ZorbexUtils.SerializeToByteArray(RecordFixtures.Filled<UsrTable>(1))!;
        // The fixed seed repeats the same 400 flips on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var i = 0; i < 400; i++)
        {
            var copy = (byte[])bytes.Clone();
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            var error = Xunit.Record.Exception(() => ZorbexUtils.Deserialize<UsrTable>(copy));
            // No error is acceptable, since a flip inside a stored number still leaves a readable
            // record. Any other exception type fails the test.
            Assert.True(error is null or SerializationException, error?.ToString());
        }
    }

    [Fact]
    public void AnUnserialisableMemberIsAnError()
    {
        // NotARecord lacks the Serializable attribute. ThrowsAny also accepts types derived from
        // SerializationException.
        Assert.ThrowsAny<SerializationException>(() => ZorbexUtils.SerializeToByteArray(new NotARecord()));
    }

    /// <summary>
    /// 5 is binary 101, so 4 is set and 2 is not. The int.MinValue row uses the sign bit, where the
    /// masked result is negative: a test for "greater than zero" would miss it.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 2, false)]
    [InlineData(0, 1, false)]
    [InlineData(-1, int.MinValue, true)]
    public void IsSetTestsTheFlag(int flags, int flag, bool expected) => Assert.Equal(expected, ZorbexUtils.IsSet(flags, flag));

    /// <summary>
    /// Setting is a bitwise or: 5 with 2 gives 7, while 5 with 4 stays 5, where adding would give
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 7)]
    [InlineData(5, 4, 5)]
    [InlineData(0, int.MinValue, int.MinValue)]
    public void SetAddsTheFlag(int flags, int flag, int expected)
    {
        ZorbexUtils.Set(ref flags, flag);
        Assert.Equal(expected, flags);
    }

    private sealed class NotARecord
    {
        public int x = 1;
    }

    /// <summary>
    /// Returns the first match and throws if there is none, so a changed format stops the test
    /// instead of letting it edit the wrong byte.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        for (var i = 0; i <= bytes.Length - pattern.Length; i++)
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i;
        throw new InvalidOperationException("pattern not found");
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // Seeded, so the "random" row holds the same bytes on each run.
        new Random(3).NextBytes(b);
        return b;
    }

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        // Unequal lengths would shift all later bytes and break the length prefix, and the test
        // would then fail for the wrong reason.
        Assert.Equal(from.Length, to.Length);
        // Latin1 turns each byte into one character and back, so bytes outside the replaced name
        // come through unchanged.
        var text = Encoding.Latin1.GetString(bytes);
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to));
    }
}
