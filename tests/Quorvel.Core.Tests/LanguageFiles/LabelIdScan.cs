using System.Reflection;
using System.Text.RegularExpressions;

namespace Quorvel.Core.Tests;

/// <summary>
/// The label ids the game looks up, each with where it comes from: ids written in the sources
/// under src/, and ids the code forms from enumerator names, objective sets, tutorial steps and
/// reactor stages. Gathered from the code so that a new lookup needs no second list here.
/// </summary>
static partial class LabelIdScan
{
    const string LIT = "\u0001(?<lit>\\d+)\u0001";

    // Message ids are label ids wherever they stand (handed to a tip, returned by a service...).
    [GeneratedRegex("^(ERROR|MSG|TIP|QUESTION)_[A-Z0-9_]+$")]
    private static partial Regex MessageId();

    [GeneratedRegex(@"\b(?:const|static\s+readonly|readonly\s+static)\s+string\s+(?<name>\w+)\s*=\s*" + LIT + @"\s*;")]
    private static partial Regex ConstDecl();

    [GeneratedRegex(@"\b(?<name>\w+)\s*=\s*(?:new\s*(?:string\s*)?\[\s*\]\s*)?[\{\[](?<items>(?:\s*\u0001\d+\u0001\s*,?)+)\s*[\}\]]")]
    private static partial Regex ArrayDecl();

    // A method header with its parameter list, e.g. "static string Caption(Widget w, string id) =>".
    [GeneratedRegex(@"\b(?<name>[A-Za-z_]\w*)\s*\((?<params>[^()]*)\)\s*(?<body>=>|\{)")]
    private static partial Regex MethodHeader();

    [GeneratedRegex(@"\b(?:class|struct|record|interface)\s+(?<name>\w+)")]
    private static partial Regex TypeDecl();

    [GeneratedRegex(@"^(?:this\s+)?string\??\s+(?<name>\w+)(?:\s*=.*)?$", RegexOptions.Singleline)]
    private static partial Regex StringParam();

    [GeneratedRegex(@"(?:\blabelId\s*[:=]|\bnew\s+LabelItem\s*\()\s*" + LIT + @"\s*(?<next>[,);}+])")]
    private static partial Regex LabelItemId();

    [GeneratedRegex("\u0001(\\d+)\u0001")]
    private static partial Regex Marker();


    // scanned once, whichever case asks first
    static readonly Lazy<Dictionary<string, string>> all = new(Scan);

    /// <summary>Every id the game looks up, with one place it is used.</summary>
    public static IReadOnlyDictionary<string, string> All => all.Value;

    static Dictionary<string, string> Scan()
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var sources = Directory.EnumerateFiles(Path.Combine(RepoRoot, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Any(p => p is "obj" or "bin"))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(RepoRoot, f), File.ReadAllText(f)));
        foreach (var (id, origin) in FromSources(sources)) ids.TryAdd(id, origin);
        foreach (var (id, origin) in Formed()) ids.TryAdd(id, origin);
        foreach (var (id, origin) in Probed()) ids.TryAdd(id, origin);
        return ids;
    }

    /// <summary>The folder that holds the solution, found upwards from the test's output.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return dir.FullName;
            }
            throw new DirectoryNotFoundException("no Quorvel.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Ids written in the given sources (origin, text), each with "file:line".</summary>
    public static List<(string Id, string Origin)> FromSources(IEnumerable<(string Origin, string Text)> files)
    {
        var parsed = files.Select(f => (f.Origin, Source: new SourceText(f.Text))).ToList();

        // Named texts first, so that Labels.Get(SOME_ID) and Labels.Get(names[i]) can be followed.
        var constants = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (_, src) in parsed)
        {
            foreach (Match m in ConstDecl().Matches(src.Code))
                Remember(constants, m.Groups["name"].Value, [src.Literals[int.Parse(m.Groups["lit"].Value)]]);
            foreach (Match m in ArrayDecl().Matches(src.Code))
            {
                var items = Marker().Matches(m.Groups["items"].Value).Select(x => src.Literals[int.Parse(x.Groups[1].Value)]);
                Remember(constants, m.Groups["name"].Value, items);
            }
        }

        // The store's lookups, then every helper that hands one of its text parameters on to a
        // lookup, and helpers of those, until no new one turns up.
        var lookups = typeof(Labels).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.GetParameters() is [{ Name: "id", ParameterType: var t }, ..] && t == typeof(string))
            .Select(m => new Lookup(nameof(Labels), m.Name, 0, false, null))
            .Distinct()
            .ToList();
        for (int round = 0; round < 5; round++)
        {
            var added = parsed.SelectMany(f => FindHelpers(f.Origin, f.Source, lookups)).Where(h => !lookups.Contains(h)).Distinct().ToList();
            if (added.Count == 0) break;
            lookups.AddRange(added);
        }

        var found = new List<(string, string)>();
        foreach (var (origin, src) in parsed)
        {
            string At(int lit) => origin + ":" + src.LiteralLines[lit];
            string AtOffset(int offset) => origin + ":" + (1 + src.Code.AsSpan(0, offset).Count('\n'));

            foreach (var (offset, arg) in lookups.SelectMany(l => Calls(origin, src.Code, l)))
            {
                if (arg.Contains('+')) continue;
                if (arg.Length > 2 && arg[0] == SourceText.MARK && arg[^1] == SourceText.MARK && arg.Count(c => c == SourceText.MARK) == 2)
                {
                    int lit = int.Parse(arg.Trim(SourceText.MARK));
                    if (src.Literals[lit] is { } id) found.Add((id, At(lit)));
                    continue;
                }
                // A named text or an element of a named list: the last name of the path decides.
                var name = arg.Split('[')[0].Trim().Split('.')[^1];
                if (constants.TryGetValue(name, out var values))
                {
                    foreach (var id in values) found.Add((id, AtOffset(offset)));
                }
            }
            foreach (Match m in LabelItemId().Matches(src.Code))
            {
                int lit = int.Parse(m.Groups["lit"].Value);
                if (m.Groups["next"].Value != "+" && src.Literals[lit] is { } id) found.Add((id, At(lit)));
            }
            foreach (Match m in Marker().Matches(src.Code))
            {
                int lit = int.Parse(m.Groups[1].Value);
                if (src.Literals[lit] is not { } id || !MessageId().IsMatch(id)) continue;
                if (NextTo(src.Code, m.Index - 1, -1) == '+' || NextTo(src.Code, m.Index + m.Length, +1) == '+') continue;
                found.Add((id, At(lit)));
            }
        }
        return found;
    }

    /// <summary>A method that looks a label up by one of its text parameters.</summary>
    /// <param name="Type">The declaring type, for calls written "Type.Name(...)".</param>
    /// <param name="Index">Position of the id among the parameters.</param>
    /// <param name="Extension">The id is the receiver of an extension method ("Buy".Label()).</param>
    /// <param name="File">Where a helper is declared; unqualified calls count only there. Null for the store.</param>
    record Lookup(string Type, string Name, int Index, bool Extension, string? File);

    // Helpers declared in this file whose text parameter goes straight into a known lookup.
    static IEnumerable<Lookup> FindHelpers(string origin, SourceText src, List<Lookup> lookups)
    {
        foreach (Match h in MethodHeader().Matches(src.Code))
        {
            var pars = SplitArgs(h.Groups["params"].Value, true);
            var bodyStart = h.Index + h.Length;
            var body = h.Groups["body"].Value == "=>"
                ? src.Code[bodyStart..Math.Max(bodyStart, src.Code.IndexOf(';', bodyStart) is var e and >= 0 ? e + 1 : src.Code.Length)]
                : src.Code[bodyStart..MatchingBrace(src.Code, bodyStart - 1)];
            for (int k = 0; k < pars.Count; k++)
            {
                var pm = StringParam().Match(pars[k].Trim());
                if (!pm.Success) continue;
                var param = pm.Groups["name"].Value;
                bool passesOn = lookups.Any(l => Calls(origin, body, l).Any(c => c.Arg == param));
                if (!passesOn) continue;
                var type = TypeDecl().Matches(src.Code[..h.Index]).LastOrDefault()?.Groups["name"].Value ?? "";
                yield return new Lookup(type, h.Groups["name"].Value, k, pars[k].TrimStart().StartsWith("this ", StringComparison.Ordinal), origin);
            }
        }
    }

    // Every call of a lookup in a piece of code: its offset and the argument that carries the id.
    static IEnumerable<(int Offset, string Arg)> Calls(string origin, string code, Lookup l)
    {
        var name = Regex.Escape(l.Name);
        var forms = new List<(string pattern, bool receiver)> { (@"\b" + Regex.Escape(l.Type) + @"\s*\.\s*" + name + @"\s*\(", false) };
        if (l.File == origin) forms.Add((@"(?<!\.\s*)\b" + name + @"\s*\(", false));
        if (l.Extension) forms.Add(("(?<recv>\u0001\\d+\u0001)\\s*\\.\\s*" + name + @"\s*\(", true));
        foreach (var (pattern, receiver) in forms)
        {
            foreach (Match m in Regex.Matches(code, pattern))
            {
                if (receiver)
                {
                    yield return (m.Index, m.Groups["recv"].Value);
                    continue;
                }
                var args = SplitArgs(code[(m.Index + m.Length)..MatchingParen(code, m.Index + m.Length - 1)], false);
                var named = args.FirstOrDefault(a => a.TrimStart().StartsWith("id:", StringComparison.Ordinal));
                var arg = named != null ? named.Trim()[3..] : l.Index < args.Count ? args[l.Index] : null;
                if (arg != null) yield return (m.Index, arg.Trim());
            }
        }
    }

    // Top-level pieces of an argument or parameter list (angle brackets nest only in parameter types).
    static List<string> SplitArgs(string list, bool generics)
    {
        var parts = new List<string>();
        int depth = 0, from = 0;
        for (int i = 0; i < list.Length; i++)
        {
            char c = list[i];
            if (c is '(' or '[' or '{' || (generics && c == '<')) depth++;
            else if (c is ')' or ']' or '}' || (generics && c == '>')) depth--;
            else if (c == ',' && depth == 0)
            {
                parts.Add(list[from..i]);
                from = i + 1;
            }
        }
        if (list.Trim().Length > 0) parts.Add(list[from..]);
        return parts;
    }

    static int MatchingParen(string code, int open) => Matching(code, open, '(', ')');

    static int MatchingBrace(string code, int open) => Matching(code, open, '{', '}');

    // Index of the bracket that closes the one at open (or the end of the code).
    static int Matching(string code, int open, char up, char down)
    {
        int depth = 0;
        for (int i = open; i < code.Length; i++)
        {
            if (code[i] == up) depth++;
            else if (code[i] == down && --depth == 0) return i;
        }
        return code.Length;
    }

    static void Remember(Dictionary<string, List<string>> constants, string name, IEnumerable<string?> values)
    {
        if (!constants.TryGetValue(name, out var list)) constants[name] = list = [];
        list.AddRange(values.OfType<string>());
    }

    // The first character that is not white space, walking from i in the given direction.
    static char NextTo(string code, int i, int step)
    {
        for (; i >= 0 && i < code.Length; i += step)
        {
            if (!char.IsWhiteSpace(code[i])) return code[i];
        }
        return '\0';
    }

    /// <summary>
    /// Ids that tables of the code hand to the store through variables, found by running the code
    /// over every value with an empty store and reading which ids it missed.
    /// </summary>
    public static List<(string Id, string Origin)> Probed()
    {
        var found = new List<(string, string)>();
        var origin = "";
        void Sink(string line)
        {
            const string MISSING = "Label not found! '";
            if (line.StartsWith(MISSING, StringComparison.Ordinal) && line.EndsWith('\''))
                found.Add((line[MISSING.Length..^1], origin));
        }
        // a session of its own with no labels: every id the tables ask for is logged as missing
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-probe-" + Guid.NewGuid().ToString("N"));
        using var session = new GameSession(folder);
        using (session.Enter())
        {
            session.log.AddSink(Sink);
            foreach (var type in Enum.GetValues<AlertType>())
            {
                origin = "Alerts.Description(" + type + ")";
                Alerts.Description(type, ResourceId.IRON);
            }
        }
        return found;
    }

    /// <summary>Ids the code builds from names and numbers rather than writing them out.</summary>
    public static IEnumerable<(string Id, string Origin)> Formed()
    {
        foreach (var r in Enum.GetValues<ResourceId>())
        {
            // ALL names no resource anybody shows.
            if (r == ResourceId.ALL) continue;
            yield return (r.LabelId(), "ResourceId." + r);
            if (r != ResourceId.NONE) yield return (r.LabelId() + "_DESC", "ResourceId." + r + " (resource detail)");
        }
        foreach (var b in Enum.GetValues<BuildingId>().Where(b => b != BuildingId.NONE))
        {
            yield return (b.NameId(), "BuildingId." + b);
            yield return (b.DescId(), "BuildingId." + b);
        }
        foreach (var u in Enum.GetValues<UpgradeId>().Where(u => u != UpgradeId.NONE))
        {
            yield return (u.NameId(), "UpgradeId." + u);
            yield return (u.DescId(), "UpgradeId." + u);
        }
        foreach (var s in Enum.GetValues<SpaceshipState>()) yield return (s.LabelId(), "SpaceshipState." + s);

        for (int set = 0; set < ObjectiveDatas.setCount; set++)
        {
            for (int i = 0; i < Objective.OBJECTIVES_PER_SET; i++) yield return (ObjectiveDatas.Get(set, i).LabelId, "objective set " + set);
        }
        // The tutorial shows "S<set>-<step>" for every step of the first set, and its last step once more
        // right after the first reward has been claimed (the set number has moved on by then).
        for (int step = 0; step <= Objective.TUTORIAL_LAST_STEP; step++) yield return ("S0-" + step, "tutorial step " + step);
        yield return ("S1-" + Objective.TUTORIAL_LAST_STEP, "tutorial step after the first reward");
        for (int stage = 0; stage < Player.REACTOR_STAGES; stage++) yield return ("REACTOR_DESC" + stage, "reactor stage " + stage);
        for (int colony = 0; colony < LevelUnlocks.COLONIES; colony++) yield return ("COLONY_NAME_" + colony, "colony " + colony + "'s name");
    }
}
