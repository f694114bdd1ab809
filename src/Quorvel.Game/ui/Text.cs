using Quorvel.Core;

namespace Quorvel.Game;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Measures text the way the host draws it; widths in the same units as the font size.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize, bool bold);
}

/// <summary>A text label. With rich text on, colour and bold tags split it into runs.</summary>
public class Text(string name) : Widget(name)
{
    string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    public float fontSize = 32;
    public Color4 color = new(1, 1, 1, 1);
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool richText = true;
    public bool bold;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    // the last layout, reused while nothing that shapes it changed
    TextLayout? cached;
    (string, float, float, bool, bool, bool, float) cacheKey;

    public TextLayout Layout(float width, ITextMeasurer measure) => Layout(width, measure, fontSize);

    /// <summary>The lines at a given drawn size; the renderer lays out in pixels so widths match the glyphs drawn.</summary>
    public TextLayout Layout(float width, ITextMeasurer measure, float size)
    {
        var key = (_text, size, width, wrap, richText, bold, lineSpacing);
        if (cached != null && key == cacheKey) return cached;
        cacheKey = key;
        return cached = TextLayout.Build(_text, size, width, wrap, richText, bold, color, lineSpacing, measure);
    }

    protected override void ResetCopiedState() => cached = null;

    public override string ToString() => $"Text {Path} \"{_text}\"";
}

/// <summary>One piece of a line drawn in one colour and weight; x from the line's left edge.</summary>
/// <param name="useDefaultColor">The run has no colour tag and follows the label's colour.</param>
public readonly record struct TextRun(string text, Color4 color, bool bold, float x, float width, bool useDefaultColor);

public sealed class TextLine
{
    public readonly List<TextRun> runs = [];
    public float width;
    public string Plain => string.Concat(runs.Select(r => r.text));
}

/// <summary>Lines of a label after tags, line breaks and wrapping.</summary>
public sealed class TextLayout
{
    public readonly List<TextLine> lines = [];
    public float lineHeight;
    public float Height => lines.Count * lineHeight;

    readonly record struct Segment(string text, Color4? color, bool bold);

    public static TextLayout Build(string text, float size, float width, bool wrap, bool rich, bool bold,
        Color4 baseColor, float lineSpacing, ITextMeasurer measure)
    {
        var layout = new TextLayout { lineHeight = size * lineSpacing };
        var segments = rich ? ParseRich(text, bold) : [new Segment(text, null, bold)];
        // split segments at line breaks into paragraphs
        var paragraphs = new List<List<Segment>> { new() };
        foreach (var s in segments)
        {
            var parts = s.text.Replace("\r\n", "\n").Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) paragraphs.Add([]);
                if (parts[i].Length > 0) paragraphs[^1].Add(s with { text = parts[i] });
            }
        }
        foreach (var p in paragraphs)
            WrapParagraph(layout, p, size, wrap ? width : float.PositiveInfinity, baseColor, measure);
        return layout;
    }

    static void WrapParagraph(TextLayout layout, List<Segment> para, float size, float width, Color4 baseColor, ITextMeasurer m)
    {
        // words: a run of non-space characters with the spaces after it, possibly across segments
        var words = new List<List<Segment>>();
        var current = new List<Segment>();
        bool inSpaces = false;
        foreach (var s in para)
        {
            int start = 0;
            for (int i = 0; i < s.text.Length; i++)
            {
                bool space = s.text[i] == ' ';
                if (!space && inSpaces)
                {
                    if (i > start) current.Add(s with { text = s.text[start..i] });
                    start = i;
                    words.Add(current); current = [];
                    inSpaces = false;
                }
                else if (space) inSpaces = true;
            }
            if (start < s.text.Length) current.Add(s with { text = s.text[start..] });
        }
        if (current.Count > 0) words.Add(current);

        var line = new TextLine();
        float x = 0;
        void Flush()
        {
            // trailing spaces do not count towards the width used for alignment, even where the last runs are spaces
            // alone (a colour tag that opens at the end of a line)
            line.width = x;
            for (int r = line.runs.Count - 1; r >= 0; r--)
            {
                var run = line.runs[r];
                var trimmed = run.text.TrimEnd(' ');
                line.width = run.x + (trimmed.Length == run.text.Length ? run.width : m.MeasureWidth(trimmed, size, run.bold));
                if (trimmed.Length > 0) break;
            }
            layout.lines.Add(line);
            line = new TextLine();
            x = 0;
        }
        void Put(Segment s)
        {
            float w = m.MeasureWidth(s.text, size, s.bold);
            var color = s.color ?? baseColor;
            if (line.runs.Count > 0)
            {
                var last = line.runs[^1];
                if (last.bold == s.bold && last.useDefaultColor == (s.color == null) && last.color == color)
                {
                    var joined = last.text + s.text;
                    line.runs[^1] = last with { text = joined, width = m.MeasureWidth(joined, size, s.bold) };
                    x = last.x + line.runs[^1].width;
                    return;
                }
            }
            line.runs.Add(new TextRun(s.text, color, s.bold, x, w, s.color == null));
            x += w;
        }

        foreach (var word in words)
        {
            float wordWidth = 0;
            foreach (var s in word) wordWidth += m.MeasureWidth(s.text.TrimEnd(' '), size, s.bold);
            if (x > 0 && x + wordWidth > width) Flush();
            if (wordWidth > width)
            {
                // a word wider than the whole line breaks between characters
                foreach (var s in word)
                    foreach (var ch in EnumerateTextElements(s.text))
                    {
                        float cw = m.MeasureWidth(ch, size, s.bold);
                        if (x > 0 && x + cw > width && ch != " ") Flush();
                        Put(s with { text = ch });
                    }
                continue;
            }
            foreach (var s in word) Put(s);
        }
        Flush();
    }

    static IEnumerable<string> EnumerateTextElements(string s)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return (string)e.Current;
    }

    /// <summary>Splits "&lt;color=#RRGGBB&gt;", "&lt;/color&gt;", "&lt;b&gt;" and "&lt;/b&gt;"; any other tag stays as text.</summary>
    static List<Segment> ParseRich(string text, bool bold)
    {
        var result = new List<Segment>();
        var colors = new Stack<Color4>();
        int depthBold = bold ? 1 : 0;
        var sb = new System.Text.StringBuilder();
        void Emit()
        {
            if (sb.Length == 0) return;
            result.Add(new Segment(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, depthBold > 0));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text[(i + 1)..close];
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
                    { Emit(); colors.Push(c); i = close + 1; continue; }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0)
                    { Emit(); colors.Pop(); i = close + 1; continue; }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Emit(); depthBold++; i = close + 1; continue; }
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && depthBold > 0) { Emit(); depthBold--; i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Emit();
        return result;
    }

    static bool TryColor(string value, out Color4 c)
    {
        value = value.Trim('"', '\'');
        if (Color4.TryParseHex(value, out c)) return true;
        switch (value.ToLowerInvariant())
        {
            case "white": c = new(1, 1, 1); return true;
            case "black": c = new(0, 0, 0); return true;
            case "red": c = new(1, 0, 0); return true;
            case "green": c = new(0, 0.5f, 0); return true;
            case "yellow": c = new(1, 0.92f, 0.016f); return true;
        }
        return false;
    }

    /// <summary>The text without tags, lines joined with '\n' (what a player reads).</summary>
    public string Plain => string.Join("\n", lines.Select(l => l.Plain));
}
