using System.Globalization;
using System.Text;

namespace Quorvel.Core;

/// <summary>
/// Every text the player sees, from the current session's language. Lookups resolve "&lt;ID&gt;" references to other
/// labels, colour the bracketed words and fill "XX0"/"XX1".
/// </summary>
public static class Labels
{
    public const string folder = "Langs/Lang_";
    public const string tagColor = "#9BBCD7";
    public const string NOT_AVAILABLE = "?N/A?";

    static LabelTable T => GameSession.Current.labels;

    public static LangCollection Collection => T.Collection;

    /// <summary>The culture of the loaded language: captions are upper-cased with it (Turkish "i" becomes "İ").</summary>
    public static CultureInfo Culture => T.Culture;

    /// <summary>A caption in capitals, the way the loaded language writes them.</summary>
    public static string Upper(string text) => (text ?? "").ToUpper(T.Culture);

    /// <summary>The same caption written at the end of a text being put together, without a string of its own.</summary>
    public static StringBuilder AppendUpper(StringBuilder sb, string text)
    {
        var from = (text ?? "").AsSpan();
        Span<char> up = from.Length <= 256 ? stackalloc char[from.Length] : new char[from.Length];
        from.ToUpper(up, T.Culture);
        return sb.Append(up);
    }

    /// <summary>Loads the language file of the code (e.g. "ENG"); a missing or broken file leaves no labels.</summary>
    public static void Initialize(string _path) => T.Initialize(_path);

    /// <summary>Makes the labels of a language-file text the loaded ones; throws on malformed JSON.</summary>
    public static void LoadFromJson(string json) => T.LoadFromJson(json);

    /// <summary>Makes a table of id and value the loaded labels (for tests and tools).</summary>
    public static void LoadFromDictionary(IEnumerable<KeyValuePair<string, string>> labels) => T.LoadFromDictionary(labels);

    public static void Use(LangCollection labels) => T.Use(labels);

    public static string Get(string id, bool colorCode) => T.Get(id, colorCode);

    /// <summary>The text with every "XX0" replaced.</summary>
    public static string Get(string id, string replacement0, bool colorCode) => T.Get(id, replacement0, colorCode);

    /// <summary>The text with every "XX0" and then every "XX1" replaced.</summary>
    public static string Get(string id, string replacement0, string replacement1, bool colorCode) => T.Get(id, replacement0, replacement1, colorCode);

    /// <summary>Turns every "&lt;" into an opening colour tag and every "&gt;" into a closing one.</summary>
    public static string ColorCode(string txt)
    {
        if (!txt.Contains('<')) return txt;
        var sb = new StringBuilder(txt.Length + 32);
        foreach (var c in txt)
        {
            if (c == '<') sb.Append("<color=").Append(tagColor).Append('>');
            else if (c == '>') sb.Append("</color>");
            else sb.Append(c);
        }
        return sb.ToString();
    }
}

/// <summary>One session's loaded language: its labels by id and its culture.</summary>
public sealed class LabelTable
{
    // References nest at most this deep, so a label that names itself cannot run away.
    const int MAX_REFERENCE_DEPTH = 8;

    LangCollection collection = new() { list = [] };
    // First label of each id wins, as in a walk of the list.
    Dictionary<string, string> index = new(StringComparer.Ordinal);

    public LangCollection Collection => collection;

    public CultureInfo Culture { get; private set; } = CultureInfo.InvariantCulture;

    public void Initialize(string _path)
    {
        const string folder = Labels.folder;
        Use(new LangCollection { list = [] });
        Culture = LocalSettings.CultureOf(_path);
        var text = Utils.ReadAssetFile(folder + _path);
        if (text == null) return;
        try
        {
            LoadFromJson(text);
        }
        catch (Exception e)
        {
            Log.Write("Labels: cannot read " + folder + _path + ": " + e.Message);
        }
    }

    public void LoadFromJson(string json)
    {
        var read = GameJson.Deserialize<LangCollection>(json) ?? new LangCollection { list = [] };
        Use(read);
    }

    public void LoadFromDictionary(IEnumerable<KeyValuePair<string, string>> labels) =>
        Use(new LangCollection { list = labels.Select(kv => new Label(kv.Key, kv.Value)).ToList() });

    public void Use(LangCollection labels)
    {
        labels.list ??= [];
        var map = new Dictionary<string, string>(labels.list.Count, StringComparer.Ordinal);
        foreach (var label in labels.list)
        {
            if (label?.ID != null) map.TryAdd(label.ID, label.VL ?? "");
        }
        collection = labels;
        index = map;
    }

    public string Get(string id, bool colorCode) => GetText(id, colorCode, 0);

    public string Get(string id, string replacement0, bool colorCode)
    {
        var text = GetText(id, colorCode, 0);
        return text == Labels.NOT_AVAILABLE ? text : text.Replace("XX0", replacement0, StringComparison.Ordinal);
    }

    public string Get(string id, string replacement0, string replacement1, bool colorCode)
    {
        var text = GetText(id, colorCode, 0);
        if (text == Labels.NOT_AVAILABLE) return text;
        return text.Replace("XX0", replacement0, StringComparison.Ordinal).Replace("XX1", replacement1, StringComparison.Ordinal);
    }

    string GetText(string id, bool colorCode, int depth)
    {
        if (id == null || !index.TryGetValue(id, out var value) || string.IsNullOrEmpty(value))
        {
            Log.Write("Label not found! '" + id + "'");
            return Labels.NOT_AVAILABLE;
        }
        var text = value.Replace("\\n", "\n", StringComparison.Ordinal);
        if (!text.Contains('<')) return text;

        if (depth >= MAX_REFERENCE_DEPTH)
        {
            Log.Write("Label references nest too deep: '" + id + "'");
            return Labels.NOT_AVAILABLE;
        }

        var original = text;
        var name = new StringBuilder();
        bool collecting = false;
        foreach (var c in original)
        {
            if (c == '>')
            {
                var key = name.ToString();
                text = text.Replace("<" + key + ">", "<" + GetText(key, true, depth + 1) + ">", StringComparison.Ordinal);
                name.Clear();
                collecting = false;
            }
            else if (collecting)
            {
                name.Append(c);
            }
            else if (c == '<')
            {
                collecting = true;
            }
        }
        return colorCode ? Labels.ColorCode(text) : text;
    }
}
