/*
 * Hands short pieces of C# text to LabelIdScan.FromSources and compares the ids it returns with a
 * list written beside each piece. A separate test looks for known ids in what LabelIdScan.Probed
 * returns, and another pins the file and line attached to a find. A new way of writing a lookup is
 * covered by adding a row to the snippet table, which the theory runs as a case of its own.
 */
namespace Quorvel.Core.Tests;

/// <summary>The source scan must find ids in every form the code writes a lookup, and only there.</summary>
public class LabelIdScanTests
{
    /// <summary>
    /// Each row pairs source text with the ids expected from it, and an empty array means the scan
    /// must stay silent. Rows with a wrapper method expect the id at the wrapper's caller:
    /// Text("Register") yields Register, while Text("ERROR_" + c) in the same row yields nothing
    /// because that id is put together at run time.
    /// </summary>
    public static TheoryData<string, string[]> Snippets => new()
    {
        { """var t = Labels.Get("Buildings", true);""", ["Buildings"] },
        { "txt.Text = Labels.Get(\n    \"SaveAndExit\" ,\n    true).ToUpperInvariant();", ["SaveAndExit"] },
        { """Labels.Get(id: "Level", colorCode: true);""", ["Level"] },
        { """Labels.Get("UnlockAtLevel", level.ToString(), true);""", ["UnlockAtLevel"] },
        { """Labels.Get(@"Cancel", true);""", ["Cancel"] },
        { """const string TITLE = "ResourceStore"; void F() { Labels.Get(TITLE, true); }""", ["ResourceStore"] },
        { """static readonly string[] rows = { "Idle", "Busy" }; void F(int i) { Labels.Get(rows[i], true); }""", ["Idle", "Busy"] },
        { """Labels.Get(Names.CAPTION, true); class Names { public const string CAPTION = "Sound"; }""", ["Sound"] },
        { """HudManager.ShowTip("TIP_TOO_MANY_ORDERS");""", ["TIP_TOO_MANY_ORDERS"] },
        { """return code switch { 12 => "ERROR_WRONG_PASSWORD", _ => "ERROR_LOGIN" };""", ["ERROR_WRONG_PASSWORD", "ERROR_LOGIN"] },
        { """new LabelItem("Music");""", ["Music"] },
        // Formed ids are checked from the enumerations, not from fragments.
        { """Labels.Get("UPGRADE_" + id + "_NAME", true);""", [] },
        { """Labels.Get("S" + set + "-" + msg, true);""", [] },
        { """Log.Write("ERROR_" + code);""", [] },
        { """Labels.Get($"M{set}-{i}", true);""", [] },
        // Comments, other texts and calls that take no id are not lookups.
        { """// Labels.Get("Forgotten", true);""", [] },
        { """/* Labels.Get("Forgotten", true); */""", [] },
        { """Log.Write("Labels.Get(\"Forgotten\", true)");""", [] },
        { """Labels.Initialize("ENG");""", [] },
        { """char q = '"'; Labels.Get("Back", true); var s = "\"";""", ["Back"] },
        { """var s = $"{Labels.Get("Jobs", true)}: {n}";""", [] },
        { "Labels.Get(\"\"\"Login\"\"\", true);", ["Login"] },
        { """static string Text(string id) => Labels.Get(id, true); void F() { cb(Text("Register")); cb(Text("ERROR_" + c)); }""", ["Register"] },
        { """void Caption(Widget w, string labelId, int size = 2) { Log.Write("x"); w.Text = Labels.Get(labelId, true).ToUpper(); } void F() { Caption(title, "Resources"); }""", ["Resources"] },
        { """static class Ui { public static string Upper(string id) => Tr(id).ToUpperInvariant(); static string Tr(string id) => Labels.Get(id, true); }""", [] },
        { """static class Ui { public static string Upper(string id) => Tr(id).ToUpperInvariant(); static string Tr(string id) => Labels.Get(id, true); } class M { void F() { t = Ui.Upper("PlayerProfile"); } }""", ["PlayerProfile"] },
        { """static class Ui { public static string L(this string id) => Labels.Get(id, true); } class M { void F() { t = "Music".L(); u = x > 0 ? "A" : "B"; } }""", ["Music"] },
        { """class M { string Text(string s) => s.Trim(); void F() { Text("Nothing"); Labels.Get(n > 0 ? "A" : "B", true); } }""", [] },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void FindsTheIdsOfEveryCallForm(string code, string[] expected)
    {
        // Finds are made distinct and both sides are sorted, so neither order nor repeated finds
        // matter: Idle and Busy are compared as Busy, Idle. The expected list is not made
        // distinct, so an id written twice in a row of the table would fail.
        var found = LabelIdScan.FromSources([("Snippet.cs", code)]).Select(f => f.Id);
        Assert.Equal(expected.Order(StringComparer.Ordinal), found.Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void RunsTheAlertTablesForTheirIds()
    {
        // These are membership checks, so Probed may return further ids without failing. The last
        // expected id is computed through LabelId() and so follows a change in how resource labels
        // are named.
        var probed = LabelIdScan.Probed().Select(p => p.Id).ToHashSet();
        Assert.Contains("NEED_PICKUP", probed);
        Assert.Contains("Stopped", probed);
        Assert.Contains(ResourceId.IRON.LabelId(), probed);
    }

    [Fact]
    public void ReportsTheFileAndLineOfAnId()
    {
        var found = LabelIdScan.FromSources([("src/A.cs", "// one\n/* two\n */\nLabels.Get(\"Buy\", true);")]);
        Assert.Equal([("Buy", "src/A.cs:4")], found);
    }
}
