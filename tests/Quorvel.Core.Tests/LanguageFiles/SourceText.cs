using System.Text;

namespace Quorvel.Core.Tests;

/// <summary>
/// A C# source with its comments blanked out and every string literal replaced by a marker
/// "\u0001n\u0001", so that patterns can look at the code without being fooled by what a
/// comment or a text happens to contain. Line breaks are kept for line numbers.
/// </summary>
sealed class SourceText
{
    public const char MARK = '\u0001';

    /// <summary>The literals in order; null for an interpolated one, whose value is not fixed.</summary>
    public List<string?> Literals { get; } = [];
    public List<int> LiteralLines { get; } = [];
    public string Code { get; }

    public SourceText(string text)
    {
        var code = new StringBuilder(text.Length);
        int i = 0, line = 1;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '/' && At(text, i + 1) == '/')
            {
                while (i < text.Length && text[i] != '\n') { code.Append(' '); i++; }
            }
            else if (c == '/' && At(text, i + 1) == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                for (; i < end; i++)
                {
                    if (text[i] == '\n') line++;
                    code.Append(text[i] == '\n' ? '\n' : ' ');
                }
            }
            else if (c == '\'')
            {
                // A char literal; its quote must not start a string.
                int end = i + 1;
                if (At(text, end) == '\\') end++;
                end = text.IndexOf('\'', end + 1);
                end = end < 0 ? text.Length : end + 1;
                code.Append(' ', end - i);
                i = end;
            }
            else if (StartsString(text, i, out int prefix))
            {
                int start = i;
                var value = ReadString(text, ref i, prefix);
                code.Append(MARK).Append(Literals.Count).Append(MARK);
                Literals.Add(value);
                LiteralLines.Add(line);
                for (int k = start; k < i; k++) if (text[k] == '\n') { code.Append('\n'); line++; }
                continue;
            }
            else
            {
                code.Append(c);
                i++;
            }
            if (c == '\n') line++;
        }
        Code = code.ToString();
    }

    static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    static bool IsIdentChar(char c) => char.IsLetterOrDigit(c) || c == '_';

    // A string starts at a quote, optionally after $ and @ prefixes that do not end an identifier.
    static bool StartsString(string s, int i, out int prefix)
    {
        prefix = 0;
        if (i > 0 && IsIdentChar(s[i - 1])) return false;
        int j = i;
        while (At(s, j) == '$' || At(s, j) == '@') j++;
        prefix = j - i;
        return At(s, j) == '"';
    }

    static string? ReadString(string s, ref int i, int prefix)
    {
        var head = s.Substring(i, prefix);
        bool interpolated = head.Contains('$'), verbatim = head.Contains('@');
        i += prefix;
        int quotes = 0;
        while (At(s, i + quotes) == '"') quotes++;
        if (quotes >= 3)
        {
            // Raw literal: runs to the same number of quotes.
            var close = new string('"', quotes);
            int end = s.IndexOf(close, i + quotes, StringComparison.Ordinal);
            end = end < 0 ? s.Length : end;
            var raw = s.Substring(i + quotes, end - i - quotes);
            i = Math.Min(s.Length, end + quotes);
            return interpolated ? null : raw;
        }
        if (quotes == 2 && !verbatim)
        {
            i += 2;
            return interpolated ? null : "";
        }
        i++;
        var value = new StringBuilder();
        while (i < s.Length)
        {
            char c = s[i];
            if (verbatim && c == '"')
            {
                if (At(s, i + 1) == '"') { value.Append('"'); i += 2; continue; }
                i++;
                break;
            }
            if (!verbatim && c == '"') { i++; break; }
            if (!verbatim && c == '\\')
            {
                char e = At(s, i + 1);
                value.Append(e switch { 'n' => '\n', 't' => '\t', '0' => '\0', _ => e });
                i += 2;
                continue;
            }
            if (!verbatim && c == '\n') break;
            if (interpolated && c == '{')
            {
                if (At(s, i + 1) == '{') { value.Append('{'); i += 2; continue; }
                SkipHole(s, ref i);
                continue;
            }
            value.Append(c);
            i++;
        }
        return interpolated ? null : value.ToString();
    }

    // Skips "{ expression }" of an interpolated string, including strings nested in it.
    static void SkipHole(string s, ref int i)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (StartsString(s, i, out int prefix)) { ReadString(s, ref i, prefix); continue; }
            if (c == '{') depth++;
            else if (c == '}' && --depth == 0) { i++; return; }
            i++;
        }
    }
}
