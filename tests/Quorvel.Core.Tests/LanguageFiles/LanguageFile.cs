/*
 * Loads a language file and turns its JSON into labels plus a list of form errors, so that a
 * malformed file yields a report instead of an exception. Load finds the file by its code, hands
 * the text to Parse and caches the result; Parse walks from the root object to each label through
 * ReadRoot and ReadLabel. The cached objects are shared by their callers, which must therefore not
 * change the lists they expose.
 */
using System.Text.Json;

namespace Quorvel.Core.Tests;

/// <summary>
/// One language file as the checks see it: its labels in file order and every way its text
/// strays from the store's form. Read strictly, because the game's reader is lenient and would
/// quietly turn a misspelt key into an empty label.
/// </summary>
sealed class LanguageFile
{
    public const string MASTER = "ENG";

    /// <summary>
    /// A label needs each of these property names exactly once, in any order and with this exact
    /// case.
    /// </summary>
    static readonly string[] keys = ["ID", "VL", "ReadCount"];
    /// <summary>
    /// Keyed by language code. A null entry records that the file was absent, so a file added later
    /// in the same run is not noticed.
    /// </summary>
    static readonly Dictionary<string, LanguageFile?> loaded = [];

    public string Code { get; }
    public string Text { get; }
    /// <summary>
    /// Repeated ids are kept here, while Values keeps just the first, so the two counts differ when
    /// an id is used twice.
    /// </summary>
    public List<(string Id, string Value)> Labels { get; } = [];
    public List<string> FormErrors { get; } = [];
    /// <summary>Value of each id; the first label of an id wins, as in the store.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    LanguageFile(string code, string text)
    {
        Code = code;
        Text = text;
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "Langs");

    public static string PathOf(string code) => Path.Combine(Folder, "Lang_" + code + ".json");

    /// <summary>The shipped file of a language code, or null when there is none.</summary>
    public static LanguageFile? Load(string code)
    {
        // The cache is static and tests may run in parallel. Holding the lock while reading also
        // means that a file is parsed once.
        lock (loaded)
        {
            if (!loaded.TryGetValue(code, out var file))
            {
                var path = PathOf(code);
                file = File.Exists(path) ? Parse(code, File.ReadAllText(path)) : null;
                loaded[code] = file;
            }
            return file;
        }
    }

    public static LanguageFile Master => Load(MASTER) ?? throw new FileNotFoundException("the English language file is missing", PathOf(MASTER));

    /// <summary>Codes of the game's languages whose file is shipped, English first.</summary>
    public static IEnumerable<string> PresentCodes => LocalSettings.langs.Where(c => File.Exists(PathOf(c)));

    public static LanguageFile Parse(string code, string text)
    {
        var file = new LanguageFile(code, text);
        JsonDocument doc;
        try
        {
            // With default options this rejects comments and trailing commas. The error is
            // recorded and the caller gets a file with no labels.
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            file.FormErrors.Add("not valid JSON: " + e.Message);
            return file;
        }
        // The document is disposed right after reading, so ReadRoot must copy out strings and keep
        // no JsonElement.
        using (doc) file.ReadRoot(doc.RootElement);
        return file;
    }

    void ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            FormErrors.Add("the file must hold one JSON object");
            return;
        }
        var props = root.EnumerateObject().ToList();
        if (props.Count != 1 || props[0].Name != "list" || props[0].Value.ValueKind != JsonValueKind.Array)
        {
            FormErrors.Add("the object must hold exactly the key \"list\" with an array");
            return;
        }
        // Label numbers in these messages start at 0, so "label #0" is the first one.
        int n = 0;
        foreach (var item in props[0].Value.EnumerateArray()) ReadLabel(item, n++);
    }

    void ReadLabel(JsonElement item, int n)
    {
        var at = "label #" + n;
        if (item.ValueKind != JsonValueKind.Object)
        {
            FormErrors.Add(at + " is not an object");
            return;
        }
        var props = item.EnumerateObject().ToList();
        var names = props.Select(p => p.Name).ToList();
        // The count alone is not enough: ID, ID, VL has three names but fails, since ID occurs
        // twice and ReadCount not at all.
        if (names.Count != keys.Length || keys.Any(k => names.Count(x => x == k) != 1))
        {
            FormErrors.Add(at + " must have exactly the keys ID, VL and ReadCount, has " + string.Join(", ", names));
            return;
        }
        var id = item.GetProperty("ID");
        var vl = item.GetProperty("VL");
        var rc = item.GetProperty("ReadCount");
        if (id.ValueKind != JsonValueKind.String || vl.ValueKind != JsonValueKind.String)
        {
            FormErrors.Add(at + ": ID and VL must be texts");
            return;
        }
        // The kind is tested first because TryGetInt32 throws on anything but a number. A bad
        // ReadCount, such as 1.5, is reported without dropping the label, since its texts are
        // still usable.
        if (rc.ValueKind != JsonValueKind.Number || !rc.TryGetInt32(out _))
            FormErrors.Add(at + ": ReadCount must be a whole number");

        var label = id.GetString()!;
        var value = vl.GetString()!;
        at += " '" + label + "'";
        if (label.Length == 0 || label.Trim() != label) FormErrors.Add(at + ": the id is empty or has spaces around it");
        if (Values.ContainsKey(label)) FormErrors.Add(at + ": the id is used twice (the second one would never show)");
        // Each step skips the backslash and the n after it: in a\nb the backslash is at 1 and the
        // search resumes at 3. A backslash at the very end stops the loop, so i + 2 never passes
        // the end of the text.
        for (int i = value.IndexOf('\\'); i >= 0; i = value.IndexOf('\\', i + 2))
        {
            if (i + 1 >= value.Length || value[i + 1] != 'n')
            {
                FormErrors.Add(at + ": a backslash is only allowed as the line break \\n");
                break;
            }
        }
        Labels.Add((label, value));
        Values.TryAdd(label, value);
    }
}
