using Quorvel.Core;

namespace Quorvel.Game.Tests.Layout;

/// <summary>The layout audit finds each kind of broken layout it is there for, and says nothing of a sound one.</summary>
public sealed class LayoutAuditTests
{
    static readonly Color4 White = new(1, 1, 1, 1);

    /// <summary>A plate in the middle of the window with a title and a line under it: a layout that reads well.</summary>
    static Image SoundPanel(Scene s)
    {
        var panel = Ui.Image(s.canvas, "Panel", null, Ui.Rgb(0x15203A)).Rect(0.5f, 0.5f, 0, 0, 800, 400);
        Ui.Text(panel, "Title", "Settings", 40, White).Rect(0.5f, 0, 0, 20, 600, 60);
        Ui.Text(panel, "Line", "Sound and music", 30, White).Rect(0.5f, 0, 0, 100, 600, 50);
        Ui.Button(panel, "BtnClose", null, Colors.RED).Rect(1, 0, -10, 10, 60, 60).tip = "Close";
        return panel;
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "none", "" },
        { "small", "small: Canvas/Panel/Tiny" },
        { "long", "outside its widget: Canvas/Panel/Long" },
        { "tall", "outside its widget: Canvas/Panel/Tall" },
        { "off the plate", "outside its panel: Canvas/Panel/Stray" },
        { "on each other", "overlap: Canvas/Panel/Title" },
        { "off the window", "outside the window: Canvas/Edge" },
        { "mute button", "no tip: Canvas/Panel/BtnMute" },
        { "under a plate", "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_broken_layout_is_found_and_a_sound_one_passes(string fault, string expected)
    {
        using var host = TestScenes.Run(s =>
        {
            var panel = SoundPanel(s);
            switch (fault)
            {
                case "small":
                    // made by hand: the builders never make a text this small
                    panel.Add(new Text("Tiny") { text = "fine print", fontSize = 16 }).Rect(0.5f, 0, 0, 200, 600, 40);
                    break;
                case "long":
                    Ui.Text(panel, "Long", "a caption far too long for the little place it was given", 30, White).Rect(0.5f, 0, 0, 200, 200, 50).wrap = false;
                    break;
                case "tall":
                    Ui.Text(panel, "Tall", "a caption that wraps over many lines in a place one line high", 30, White).Rect(0.5f, 0, 0, 200, 300, 40);
                    break;
                case "off the plate":
                    Ui.Text(panel, "Stray", "beside the plate", 30, White).Rect(0, 0, -200, 200, 300, 50);
                    break;
                case "on each other":
                    Ui.Text(panel, "Over", "Sound", 40, White).Rect(0.5f, 0, 0, 20, 600, 60);
                    break;
                case "off the window":
                    Ui.Image(s.canvas, "Edge", null, Colors.BLUE).Rect(1, 0, 100, 300, 300, 100);
                    break;
                case "mute button":
                    Ui.Button(panel, "BtnMute", null, Colors.BLUE).Rect(0, 0, 10, 10, 60, 60);
                    break;
                case "under a plate":
                    // a second plate over the first hides its texts: nothing shows through to clash with its own
                    var cover = Ui.Image(s.canvas, "Cover", null, Ui.Rgb(0x0F1830)).Rect(0.5f, 0.5f, 0, 0, 820, 420);
                    Ui.Text(cover, "Title", "Volume", 40, White).Rect(0.5f, 0, 0, 20, 600, 60);
                    break;
            }
        }, 1280, 720);

        var problems = LayoutAudit.Check(host.Scene, host.textMeasurer);

        if (expected.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        Assert.True(expected.Length == 0 || problems.Count <= 2, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720, 100, 12)]
    [InlineData(1920, 1080, 150, 18)]
    [InlineData(1280, 720, 150, 15)] // the window holds no more than 125 %
    [InlineData(1024, 600, 150, 12)] // nor this one more than 100 %
    public void The_smallest_text_follows_the_scale_in_force(int w, int h, int percent, float minPx)
    {
        using var host = new HeadlessHost(width: w, height: h, setUp: s => s.settings.Use(new LocalSetting { uiScale = percent }));
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s =>
        {
            var panel = SoundPanel(s);
            // just under the floor at the scale in force, and just over it
            panel.Add(new Text("Under") { text = "fine print", fontSize = (minPx - 0.5f) / s.UiScale }).Rect(0.5f, 0, 0, 200, 600, 40);
            panel.Add(new Text("Over") { text = "fine print", fontSize = (minPx + 0.5f) / s.UiScale }).Rect(0.5f, 0, 0, 260, 600, 40);
        });
        host.Start(TestScenes.TEST);
        host.Step();

        var problems = LayoutAudit.Check(host.Scene, host.textMeasurer);

        Assert.Equal(["small"], problems.Select(p => p.Split(':')[0] + (p.Contains("/Under") ? "" : " (not the under one)")));
    }
}
