using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 10 units wide at size 10, so widths are easy to reason about.</summary>
    sealed class Mono : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize;
    }

    static TextLayout Lay(string text, float width = 1000, bool wrap = true, bool rich = true) =>
        new Text("T") { text = text, fontSize = 10, wrap = wrap, richText = rich }.Layout(width, new Mono());

    [Fact]
    public void Colour_tags_split_runs_and_leave_no_markup()
    {
        var l = Lay("Cost <color=#FF3D3B>-500</color> credits");
        var runs = l.lines.Single().runs;
        Assert.Equal(["Cost ", "-500", " credits"], runs.Select(r => r.text));
        Assert.Equal(Color4.FromBytes(255, 61, 59), runs[1].color);
        Assert.True(runs[0].useDefaultColor);
        Assert.False(runs[1].useDefaultColor);
        Assert.Equal(50, runs[1].x);
    }

    [Theory]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x</color>")]   // a bad colour stays literal
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<size=20>big</size>", "<size=20>big</size>")]
    public void Known_tags_go_and_others_stay(string text, string plain) => Assert.Equal(plain, Lay(text).Plain);

    [Fact]
    public void Plain_text_mode_keeps_the_tags() => Assert.Equal("<b>x</b>", Lay("<b>x</b>", rich: false).Plain);

    [Fact]
    public void Line_breaks_and_wrapping()
    {
        // 100 units fit ten characters
        var l = Lay("one two three four\nfive", width: 100);
        Assert.Equal(["one two", "three four", "five"], l.lines.Select(x => x.Plain.TrimEnd()));
        Assert.Equal(70, l.lines[0].width); // the trailing space does not count
    }

    [Fact]
    public void Spaces_in_a_colour_run_of_their_own_at_a_lines_end_do_not_count_either()
    {
        // a message typing out has just shown an opening colour tag, and the rest of its buffer is spaces
        var l = Lay("open the <color=#9BBCD7>     ");
        Assert.Equal(80, l.lines.Single().width);
    }

    [Fact]
    public void Colour_runs_survive_wrapping()
    {
        var l = Lay("aaaa <color=#00FF00>bbbb cccc</color> dd", width: 100);
        Assert.Equal("aaaa bbbb", l.lines[0].Plain.TrimEnd());
        Assert.Equal(Color4.FromBytes(0, 255, 0), l.lines[1].runs[0].color);
        Assert.Equal("cccc", l.lines[1].runs[0].text.TrimEnd());
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters()
    {
        var l = Lay("abcdefghijklmno", width: 50);
        Assert.Equal(["abcde", "fghij", "klmno"], l.lines.Select(x => x.Plain));
    }

    [Fact]
    public void Without_wrapping_one_line_stays_one_line() =>
        Assert.Single(Lay("one two three four five", width: 30, wrap: false).lines);

    [Fact]
    public void Empty_lines_are_kept() => Assert.Equal(3, Lay("a\n\nb").lines.Count);

    [Fact]
    public void Drawn_runs_follow_the_alignment()
    {
        Text t = null!;
        using var host = TestScenes.Run(s =>
            t = s.canvas.Add(new Text("Label") { text = "Hi", fontSize = 40, alignment = TextAnchor.MiddleRight }).Rect(0, 0, 0, 0, 400, 100));
        var list = new DrawList();
        list.Build(host.Scene, host.textMeasurer);
        var run = list.items.Single(i => i.kind == DrawKind.Text);
        Assert.Equal(400, run.dest.x + run.dest.w, 2);
        Assert.Equal(t.color, run.color);
    }
}
