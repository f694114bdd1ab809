/*
 * Runs a set of checks on each shipped language file: form, ids, placeholders, order, references,
 * text length and the wording of objectives. Most tests take a language code from Codes, get the
 * cached LanguageFile, collect their findings in a list and assert once, so that one run names all
 * the faults that test found. Tests that need the game's own lookup first load the file's text
 * into the static Labels store, which replaces what an earlier test left there. English is the
 * yardstick for ids, placeholders and order.
 */
using System.Text.RegularExpressions;

namespace Quorvel.Core.Tests;

/// <summary>
/// Checks every shipped language file against the code and against the English master file,
/// so that a missing, broken or mistranslated label never reaches a player as "?N/A?".
/// </summary>
public partial class LanguageFileTests : IDisposable
{
    // The message box types out at most this many characters.
    const int MESSAGE_BOX_LENGTH = 150;
    // Mixed-case ids are captions and short notices; a whole sentence there overflows its widget.
    const int CAPTION_LENGTH = 40;

    /// <summary>
    /// Takes a single digit, so XX12 counts as the placeholder XX1 followed by a plain 2.
    /// </summary>
    [GeneratedRegex("XX[0-9]")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Group 1 is the name between the brackets. An empty pair matches too and is then looked up as
    /// an empty name.
    /// </summary>
    [GeneratedRegex("<([^<>]*)>")]
    private static partial Regex Reference();

    // A number as translators may write it: 1600, 1,600, 1.600 or 1 600.
    [GeneratedRegex(@"[0-9]+(?:[.,'\u00A0 ][0-9]{3})*")]
    private static partial Regex Number();

    /// <summary>
    /// Ids such as S3-12, TIP_TOO_MANY_ORDERS or any that start with MSG_ fall under the message
    /// box limit.
    /// </summary>
    [GeneratedRegex("^(S[0-9]+-[0-9]+|TIP_.*|MSG_.*)$")]
    private static partial Regex MessageBoxId();

    /// <summary>
    /// Holds just the languages whose file exists, which is why the tests may use Load(code)!
    /// without a null check. An absent file is reported by EveryLanguageOfTheGameHasItsFile
    /// instead.
    /// </summary>
    public static TheoryData<string> Codes => new(LanguageFile.PresentCodes);

    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void EveryLanguageOfTheGameHasItsFile()
    {
        var missing = LocalSettings.langs.Where(c => !File.Exists(LanguageFile.PathOf(c))).ToList();
        Assert.True(missing.Count == 0, "missing language files: " + string.Join(", ", missing.Select(c => "Lang_" + c + ".json")));
    }

    [Fact]
    public void TheEnglishMasterFileIsShipped() =>
        Assert.True(File.Exists(LanguageFile.PathOf(LanguageFile.MASTER)), LanguageFile.PathOf(LanguageFile.MASTER) + " is missing");

    [Theory]
    [MemberData(nameof(Codes))]
    public void FileIsInTheStoreFormWithoutEmptyValues(string code)
    {
        var file = LanguageFile.Load(code)!;
        // The copy matters: the file object is cached and shared, so adding to its own list would
        // carry these errors into other tests.
        var errors = file.FormErrors.ToList();
        errors.AddRange(file.Labels.Where(l => l.Value.Trim().Length == 0).Select(l => l.Id + ": the value is empty"));
        Assert.True(errors.Count == 0, Report(code, errors));

        // The game's own reader must see the same labels.
        Labels.LoadFromJson(file.Text);
        // Compares ids and values as a sequence, so a label that the game's reader drops, alters
        // or moves is caught. This is reached only when the strict reading found no error.
        Assert.Equal(file.Labels, Labels.Collection.list.Select(l => (l.ID, l.VL)));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void HasEveryLabelTheCodeLooksUp(string code)
    {
        var file = LanguageFile.Load(code)!;
        // LabelIdScan.All maps an id to a place where it is used, which goes into the message so
        // that the lookup can be found.
        var missing = LabelIdScan.All.Where(kv => !file.Values.ContainsKey(kv.Key))
            .Select(kv => kv.Key + " (used at " + kv.Value + ")")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, Report(code, missing));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void HasTheSameIdsAndPlaceholdersAsEnglish(string code)
    {
        var file = LanguageFile.Load(code)!;
        var master = LanguageFile.Master;
        var errors = new List<string>();
        // Ids are compared in both directions, so a label left over in a translation fails just
        // like a missing one. Ids absent from English are then skipped in the loop, having been
        // reported already.
        errors.AddRange(master.Values.Keys.Where(id => !file.Values.ContainsKey(id)).Select(id => id + ": missing"));
        errors.AddRange(file.Values.Keys.Where(id => !master.Values.ContainsKey(id)).Select(id => id + ": not in the English file"));
        foreach (var (id, value) in file.Values)
        {
            if (!master.Values.TryGetValue(id, out var english)) continue;
            var want = Placeholders(english);
            var have = Placeholders(value);
            if (want != have) errors.Add(id + ": placeholders [" + have + "], English has [" + want + "]");
        }
        Assert.True(errors.Count == 0, Report(code, errors));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void KeepsTheIdsInTheEnglishOrder(string code)
    {
        // One order in every file, so a label added to one is added at the same line in all.
        var file = LanguageFile.Load(code)!;
        // Taken from Labels and not from Values, so a repeated id counts as an entry of its own.
        var order = file.Labels.Select(l => l.Id).ToList();
        var english = LanguageFile.Master.Labels.Select(l => l.Id).ToList();
        // Gives the first differing index within the shared length, or -1 when there is none. With
        // 10 labels against 12 and the first 10 equal, it is -1 and the differing counts alone
        // fail the test.
        int first = Enumerable.Range(0, Math.Min(order.Count, english.Count)).FirstOrDefault(i => order[i] != english[i], -1);
        // The message is built even when the test passes, so order[first] must stay in the branch
        // where first is not negative.
        Assert.True(first < 0 && order.Count == english.Count,
            first < 0 ? Report(code, [$"{order.Count} labels, English has {english.Count}"]) : Report(code, [$"label {first + 1} is {order[first]}, English has {english[first]} there"]));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void NoSentenceIsLeftInEnglish(string code)
    {
        // Compared with itself, English would have each of its longer phrases reported.
        if (code == LanguageFile.MASTER) return;
        var file = LanguageFile.Load(code)!;
        var master = LanguageFile.Master;
        // Short names ("CPU", "OK", "Instagram") may rightly stay as they are; a phrase of three words may not.
        var untranslated = file.Values
            .Where(kv => master.Values.TryGetValue(kv.Key, out var english) && english == kv.Value && kv.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length >= 3)
            .Select(kv => kv.Key + ": \"" + kv.Value + "\"")
            .ToList();
        Assert.True(untranslated.Count == 0, Report(code, untranslated));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryReferenceNamesAPlainLabelOfTheSameFile(string code)
    {
        var file = LanguageFile.Load(code)!;
        var errors = new List<string>();
        foreach (var (id, value) in file.Values)
        {
            // Brackets only come in pairs around a name; a lone one would break the colour tags.
            var outside = Reference().Replace(value, "");
            // With the pairs removed, any bracket left over is unpaired: "a <b <c>" loses <c> and
            // keeps the first <.
            if (outside.Contains('<') || outside.Contains('>')) errors.Add(id + ": unpaired < or >");
            foreach (Match m in Reference().Matches(value))
            {
                var name = m.Groups[1].Value;
                if (!file.Values.TryGetValue(name, out var target)) errors.Add(id + ": <" + name + "> names no label");
                // The store colours a reference's text itself, so that text must hold no reference.
                else if (target.Contains('<')) errors.Add(id + ": <" + name + "> names a label that has references of its own");
            }
        }
        Assert.True(errors.Count == 0, Report(code, errors));

        // The checks above read the raw text; this one asks the game's own lookup, so a label it
        // cannot resolve is caught even if the text looked right.
        Labels.LoadFromJson(file.Text);
        var unresolved = file.Values.Keys.Where(id => Labels.Get(id, true).Contains(Labels.NOT_AVAILABLE)).ToList();
        Assert.True(unresolved.Count == 0, Report(code, unresolved.Select(id => id + ": shows " + Labels.NOT_AVAILABLE)));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void TextsFitWhereTheyAreShown(string code)
    {
        var file = LanguageFile.Load(code)!;
        Labels.LoadFromJson(file.Text);
        var errors = new List<string>();
        foreach (var id in file.Values.Keys)
        {
            // What the player reads: references resolved, no colour tags, numbers of a likely width.
            var shown = Labels.Get(id, "10,000", "10,000", false).Replace("<", "").Replace(">", "");
            // The limit is inclusive: 150 characters pass and 151 fail.
            if (MessageBoxId().IsMatch(id) && shown.Length > MESSAGE_BOX_LENGTH)
                errors.Add(id + ": " + shown.Length + " characters, the message box shows " + MESSAGE_BOX_LENGTH);
            // An id can meet both conditions, for example one starting with TIP_ that has a
            // lower-case letter; the shorter caption limit then decides.
            if (IsCaption(id) && shown.Length > CAPTION_LENGTH)
                errors.Add(id + ": " + shown.Length + " characters, a caption takes at most " + CAPTION_LENGTH);
        }
        Assert.True(errors.Count == 0, Report(code, errors));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void ObjectiveTextsNameTheirSubjectAndAmount(string code)
    {
        var file = LanguageFile.Load(code)!;
        var errors = new List<string>();
        for (int set = 0; set < ObjectiveDatas.setCount; set++)
        {
            for (int i = 0; i < Objective.OBJECTIVES_PER_SET; i++)
            {
                var d = ObjectiveDatas.Get(set, i);
                // An objective without a label is skipped here, since this test judges wording and
                // not presence.
                if (!file.Values.TryGetValue(d.LabelId, out var text)) continue;
                // The tag is read as a building or a resource depending on the objective's id, so
                // the cast must match the case. A building count with the tag NONE has no subject
                // and ends up as null.
                string? subject = d.id switch
                {
                    ObjectiveId.BUILDING_COUNT when d.tag != (int)BuildingId.NONE => ((BuildingId)d.tag).NameId(),
                    ObjectiveId.RESOURCE_STORED or ObjectiveId.RESOURCE_STORAGE or ObjectiveId.RESOURCE_SOLD
                        or ObjectiveId.RESOURCE_BOUGHT => ((ResourceId)d.tag).LabelId(),
                    _ => null,
                };
                // This skips the amount check below as well, so objectives without a subject are
                // not examined for their number.
                if (subject == null) continue;
                if (!text.Contains("<" + subject + ">", StringComparison.Ordinal))
                    errors.Add(d.LabelId + ": should name <" + subject + ">");
                // "Build a ..." may spell out one; every other amount is written in digits.
                var amounts = Number().Matches(text).Select(m => new string(m.Value.Where(char.IsAsciiDigit).ToArray()));
                // Separators are stripped before comparing, so 1,600 and 1.600 both match a value
                // of 1600. Whole numbers are compared, so 16000 in the text does not satisfy 1600.
                if (d.value > 1 && !amounts.Contains(d.value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    errors.Add(d.LabelId + ": should say " + d.value);
            }
        }
        Assert.True(errors.Count == 0, Report(code, errors));
    }

    /// <summary>
    /// One lower-case letter is enough: SaveAndExit is a caption, ERROR_LOGIN is not.
    /// </summary>
    static bool IsCaption(string id) => id.Any(char.IsLower);

    /// <summary>
    /// Sorted and without repeats, so a translation may reorder or repeat its placeholders: "XX2 of
    /// XX1, XX1" gives "XX1 XX2". A text without any gives an empty string.
    /// </summary>
    static string Placeholders(string value) =>
        string.Join(" ", Placeholder().Matches(value).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    static string Report(string code, IEnumerable<string> errors) =>
        "Lang_" + code + ".json:\n  " + string.Join("\n  ", errors);
}
