using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class SliderTests
{
    static Slider Make(float max = 100, bool whole = false)
    {
        var s = Ui.Slider(new Panel("Root"), "Slider", default, default, default, 20);
        s.maxValue = max;
        s.wholeNumbers = whole;
        return s;
    }

    [Theory]
    [InlineData(50f, false, 50f)]
    [InlineData(150f, false, 100f)]
    [InlineData(-5f, false, 0f)]
    [InlineData(33.6f, true, 34f)]
    [InlineData(float.NaN, false, 0f)]
    public void Value_is_held_to_the_range(float set, bool whole, float expected)
    {
        var s = Make(whole: whole);
        s.value = set;
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_down_and_reports_it()
    {
        var s = Make();
        var seen = new List<float>();
        s.value = 80;
        s.AddListener(seen.Add);
        s.maxValue = 60;
        s.SetValueWithoutNotify(10);
        Assert.Equal([60f], seen);
        Assert.Equal(10, s.value);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var s = Make();
        s.value = 25;
        Assert.Equal(0.25f, s.Child<Image>("Fill").fillAmount);
        Assert.Equal(0.25f, s.Child("Handle").anchorMin.X);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer()
    {
        Slider slider = null!;
        using var host = TestScenes.Run(sc =>
        {
            slider = Ui.Slider(sc.canvas, "Slider", default, new Color4(1, 1, 1), default, 20).Rect(0, 0, 100, 100, 400, 20);
            slider.maxValue = 40;
            slider.wholeNumbers = true;
        });
        var values = new List<float>();
        slider.AddListener(values.Add);
        host.Drag(new Vector2(110, 110), new Vector2(300, 110), 4);
        Assert.Equal(20, slider.value);
        host.Drag(new Vector2(300, 110), new Vector2(900, 110), 2);
        Assert.Equal(40, slider.value);
        Assert.Equal(40, values[^1]);
    }
}
