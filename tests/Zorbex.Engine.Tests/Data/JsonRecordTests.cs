/*
 * Pins down the JSON that JsonRecord writes and how forgiving it is when reading. Row mixes the
 * supported field types with members that must stay out of the text, and its non-zero defaults
 * reveal whether a missing key left a field alone. The tests cover the exact output, partial
 * input, a round trip, overwriting an existing object and malformed input.
 */
using System.Numerics;
using Zorbex.Engine.Data;

namespace Zorbex.Engine.Tests.Data;

public class JsonRecordTests
{
    public enum Kind { Zero, One, Two }

    public class BaseRecord
    {
        public int baseId = 3;
    }

    public class Row : BaseRecord
    {
        public string name = "n";
        public Kind kind = Kind.Two;
        public long ticks;
        public bool flag;
        public float value = 1.5f;
        public int[] counts = [1, 2];
        public List<Child> children = new();
        public Vector3 at;
        /// <summary>
        /// This field, the property and the private field below are all absent from the expected
        /// JSON: only public fields not marked NonSerialized are written.
        /// </summary>
        [NonSerialized] public int skipped = 9;
        public int Property { get; set; } = 4;
        private int _hidden = 5;
        public int Hidden => _hidden;
    }

    public class Child
    {
        public int id;
    }

    [Fact]
    public void WritesPublicFieldsBaseFirstInDeclarationOrderWithEnumsAsNumbers()
    {
        // The nested braces add to the list that Row's initializer made, so children holds one
        // item; fields not set here show their defaults in the output.
        var json = JsonRecord.ToJson(new Row { ticks = 638000000000000000, children = { new Child { id = 7 } } });
        Assert.Equal(
            "{\"baseId\":3,\"name\":\"n\",\"kind\":2,\"ticks\":638000000000000000,\"flag\":false,\"value\":1.5," +
            "\"counts\":[1,2],\"children\":[{\"id\":7}],\"at\":{\"x\":0,\"y\":0,\"z\":0}}",
            json);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        var row = JsonRecord.FromJson<Row>("{\"name\":\"x\",\"kind\":1,\"extra\":{\"deep\":[1]},\"children\":[{\"id\":4}],\"at\":{\"x\":1,\"y\":2,\"z\":3}}");
        Assert.Equal("x", row.name);
        Assert.Equal(Kind.One, row.kind);
        Assert.Equal(3, row.baseId);
        Assert.Equal(1.5f, row.value);
        // The input has no "counts", so the array from Row's initializer survives, as do baseId
        // and value.
        Assert.Equal(new[] { 1, 2 }, row.counts);
        Assert.Equal(4, Assert.Single(row.children).id);
        Assert.Equal(new Vector3(1, 2, 3), row.at);
        Assert.Equal(9, row.skipped);
    }

    [Fact]
    public void RoundTripsAndOverwritesInPlace()
    {
        // Picks values that break easily: a non-ASCII letter, a quote, the largest long, a float
        // with no exact binary form, and an empty array that must replace the default [1, 2].
        var original = new Row { name = "ü\"<", ticks = long.MaxValue, flag = true, value = 0.1f, counts = [], children = { new Child { id = 1 } } };
        var copy = JsonRecord.FromJson<Row>(JsonRecord.ToJson(original));
        // Row has no value equality, so the two objects are compared through their JSON.
        Assert.Equal(JsonRecord.ToJson(original), JsonRecord.ToJson(copy));

        var target = new Row { name = "keep", ticks = 5 };
        JsonRecord.FromJsonOverwrite("{\"ticks\":6}", target);
        Assert.Equal("keep", target.name);
        Assert.Equal(6, target.ticks);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ticks\":\"soon\"}")]
    [InlineData("{\"counts\":[1,\"a\"]}")]
    [InlineData("{\"flag\":1}")]
    public void BadInputIsAClearError(string json)
    {
        // Assert.Throws wants exactly FormatException, so a parser's own exception type, even a
        // derived one, would fail. The cases are broken syntax, an array as the root, and wrong
        // kinds for a long, an array element and a bool.
        Assert.Throws<FormatException>(() => JsonRecord.FromJson<Row>(json));
    }
}
