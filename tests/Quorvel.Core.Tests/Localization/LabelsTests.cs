/*
 * Pins down how `Labels` turns an id into display text: references in angle brackets, colour tags,
 * line breaks, placeholders, and the `?N/A?` marker for whatever cannot be resolved. The labels
 * are static state, so the constructor loads a small fixed set before each test. Tests about
 * loading then replace that set from JSON or through `Initialize`, with the file access faked by
 * the session's `textReader`.
 */
namespace Quorvel.Core.Tests;

public class LabelsTests : IDisposable
{
    const string Open = "<color=#9BBCD7>";
    const string Close = "</color>";

    readonly TempDataDir dir = new();

    public LabelsTests()
    {
        // Keys must stay in step with `Lookups`. The doubled backslash in `MSG_TWO_LINES` stores a
        // backslash and an n as two characters, which `Get` has to turn into a real line break.
        Labels.LoadFromDictionary(new Dictionary<string, string>
        {
            ["WATER"] = "Water",
            ["MSG_NEED"] = "You need <WATER> to live.",
            ["MSG_MISSING_REF"] = "Find <NOPE> now",
            ["MSG_TWO_LINES"] = "first\\nsecond",
            ["MSG_COUNT"] = "Earned XX0 credits, XX0 again, and XX1.",
            ["MSG_REF_PLACEHOLDER"] = "<WATER> x XX0",
            ["EMPTY"] = "",
            ["SELF"] = "loop <SELF>",
        });
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// An empty text counts as missing, and ids are case-sensitive, so `water` does not find
    /// `WATER`. A broken reference spoils only its own spot in the sentence.
    /// </summary>
    public static TheoryData<string, string> Lookups => new()
    {
        { "WATER", "Water" },
        { "MSG_NEED", "You need " + Open + "Water" + Close + " to live." },
        { "MSG_MISSING_REF", "Find " + Open + "?N/A?" + Close + " now" },
        { "MSG_TWO_LINES", "first\nsecond" },
        { "NOT_THERE", "?N/A?" },
        { "EMPTY", "?N/A?" },
        { "water", "?N/A?" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Get_resolves_references_colours_and_line_breaks(string id, string expected) => Assert.Equal(expected, Labels.Get(id, true));

    [Fact]
    public void Without_colour_coding_references_keep_their_brackets()
    {
        Assert.Equal("You need <Water> to live.", Labels.Get("MSG_NEED", false));
    }

    [Fact]
    public void Placeholders_are_filled_everywhere_but_never_into_a_missing_label()
    {
        Assert.Equal("Earned 5 credits, 5 again, and more.", Labels.Get("MSG_COUNT", "5", "more", true));
        // With one value given, only XX0 is replaced; XX1 stays in the text as it is.
        Assert.Equal("Earned 5 credits, 5 again, and XX1.", Labels.Get("MSG_COUNT", "5", true));
        Assert.Equal(Open + "Water" + Close + " x 3", Labels.Get("MSG_REF_PLACEHOLDER", "3", true));
        Assert.Equal("?N/A?", Labels.Get("NOT_ENOUGH_LEVEL", "10", true));
        Assert.Equal("?N/A?", Labels.Get("NOT_ENOUGH_LEVEL", "10", "20", true));
    }

    [Fact]
    public void A_missing_label_is_logged()
    {
        // Hides the field of the same name, so the log is read from the directory opened just
        // before the lookup.
        using var dir = new TempDataDir();
        Labels.Get("NO_SUCH_LABEL", true);
        Assert.True(dir.Logged("Label not found! 'NO_SUCH_LABEL'"));
    }

    [Fact]
    public void A_label_that_names_itself_ends_instead_of_overflowing()
    {
        // Only the marker's presence is checked, so the depth at which the nesting stops may
        // change.
        Assert.Contains("?N/A?", Labels.Get("SELF", true));
    }

    [Fact]
    public void First_label_of_an_id_wins_and_unknown_keys_are_ignored()
    {
        Labels.LoadFromJson("""{"list":[{"ID":"A","VL":"first","ReadCount":3},{"ID":"A","VL":"second","ReadCount":0,"extra":1}],"version":2}""");
        Assert.Equal("first", Labels.Get("A", true));
        Assert.Equal(3, Labels.Collection.list[0].ReadCount);
    }

    [Fact]
    public void Initialize_reads_the_language_resource()
    {
        // Answers for this one path only, so the test also proves how the path is built from the
        // language code.
        dir.session.textReader = p => p == "Langs/Lang_DEU" ? """{"list":[{"ID":"WATER","VL":"Wasser","ReadCount":0}]}""" : null;
        Labels.Initialize("DEU");
        Assert.Equal("Wasser", Labels.Get("WATER", true));
    }

    /// <summary>
    /// No file, JSON cut off midway, and valid JSON whose list has the wrong type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"list\":[{\"ID\":")]
    [InlineData("{\"list\":5}")]
    public void Missing_or_broken_language_file_leaves_no_labels_and_a_log_line(string? file)
    {
        dir.session.textReader = _ => file;
        Labels.Initialize("ENG");
        // The constructor had loaded `WATER`, so the marker here shows that a failed load also
        // drops the earlier labels.
        Assert.Equal("?N/A?", Labels.Get("WATER", true));
        Assert.True(dir.Logged(file == null ? "Helper.ReadTextFile.FILE_NOT_FOUND Langs/Lang_ENG" : "Labels: cannot read Langs/Lang_ENG"));
    }

    [Fact]
    public void A_collection_made_in_code_holds_the_two_battery_labels()
    {
        var c = new LangCollection();
        Assert.Equal(["BATTERY_NAME", "BATTERY_DESC"], c.list.Select(l => l.ID));
        Assert.Equal("Battery", c.list[0].VL);
    }
}
