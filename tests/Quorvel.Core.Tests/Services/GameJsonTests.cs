/*
 * Pins the JSON text that GameJson writes and accepts, with Sample as a catalogue of field shapes.
 * One test compares the whole serialized string, one checks float text and its way back, and two
 * read hand-written documents, good and malformed. Adding, moving or re-defaulting a stored field
 * of Sample means changing the expected string too.
 */
namespace Quorvel.Core.Tests;

public class GameJsonTests
{
    public enum Kind { A = 0, B = 7 }

    [Serializable]
    public class Part
    {
        public int n = 1;
        /// <summary>
        /// Public but marked NonSerialized, so a Part is expected as {"n":1} with no trace of the
        /// 5.
        /// </summary>
        [NonSerialized] public int scratch = 5;
    }

    public class Loose { public int x = 3; }

    public class Sample
    {
        public int count = 2;
        public float amount = 0.1f;
        public Kind kind = Kind.B;
        public bool on = true;
        public string text = "";
        public int[] ids = [1, 2];
        public List<float> values = [2.5f];
        public List<Part> parts = [new Part()];
        public Part single = new();
        public Loose loose = new();                 // type not marked: never stored
        public List<Loose> looseList = [new Loose()];
        public Action? callback;
        public object? anything;
        public Dictionary<string, int> map = new() { ["a"] = 1 };
        public int Computed => count * 2;           // properties are not stored
        private int hidden = 9;
        public static int shared = 4;
        public int Hidden() => hidden;
    }

    [Fact]
    public void Writes_stored_fields_only_in_declaration_order()
    {
        Assert.Equal(
            "{\"count\":2,\"amount\":0.1,\"kind\":7,\"on\":true,\"text\":\"\",\"ids\":[1,2],\"values\":[2.5],\"parts\":[{\"n\":1}],\"single\":{\"n\":1}}",
            GameJson.Serialize(new Sample()));
    }

    [Theory]
    [InlineData(1.0f / 3f, "0.33333334")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(16777216f, "16777216")]
    [InlineData(-2500f, "-2500")]
    public void Floats_are_written_in_their_shortest_round_trip_form(float value, string json)
    {
        // The value travels inside a list, hence the brackets in the expected text; the exact
        // comparison after reading shows no bits were lost.
        var text = GameJson.Serialize(new List<float> { value });
        Assert.Equal("[" + json + "]", text);
        Assert.Equal(value, GameJson.Deserialize<List<float>>(text)![0]);
    }

    [Fact]
    public void Reading_takes_whole_or_fractional_numbers_skips_unknown_keys_and_keeps_defaults()
    {
        // 4.0 must fit an int field and 5.0 an int array, while the nested "future" value is
        // skipped whole. The keys "on" and "values" are absent, so their initialisers survive.
        var s = GameJson.Deserialize<Sample>("{\"count\":4.0,\"amount\":3,\"kind\":0,\"future\":{\"deep\":[1]},\"ids\":[5.0]}")!;
        Assert.Equal(4, s.count);
        Assert.Equal(3f, s.amount);
        Assert.Equal(Kind.A, s.kind);
        Assert.Equal([5], s.ids);
        Assert.True(s.on);
        Assert.Equal([2.5f], s.values);
    }

    /// <summary>
    /// A string where a number belongs, a text cut off after the colon, and 1e20, which no int can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":\"2\"}")]
    [InlineData("{\"count\":")]
    [InlineData("{\"count\":1e20}")]
    public void Malformed_documents_throw_for_the_caller_to_handle(string json)
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GameJson.Deserialize<Sample>(json));
    }
}
