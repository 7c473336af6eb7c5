/*
 * Checks which .NET number type JsonValues.ToPlain picks for a JSON number.
 */
using System.Text.Json;
using Zorbex.Services.Functions;

namespace Zorbex.Services.Tests.Functions;

public sealed class JsonValuesTests
{
    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double would round to 9007199254740992, so it must not
    /// pass through one. 1e400 is beyond a double's range and becomes infinity.
    /// </summary>
    [Theory]
    [InlineData("300", 300L)]
    [InlineData("-7", -7L)]
    [InlineData("9007199254740993", 9007199254740993L)]
    [InlineData("2.5", 2.5)]
    [InlineData("1e400", double.PositiveInfinity)]
    public void Whole_numbers_come_back_as_longs_and_others_as_doubles(string json, object expected)
    {
        using var document = JsonDocument.Parse(json);
        var value = JsonValues.ToPlain(document.RootElement);
        Assert.Equal(expected.GetType(), value!.GetType());
        Assert.Equal(expected, value);
    }
}
