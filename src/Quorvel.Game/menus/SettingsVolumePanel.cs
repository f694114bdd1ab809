using Quorvel.Core;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The settings' volume panel: master, music and effects sliders from 0 to 100 %. A move is heard at once; the
/// settings file gets the new levels when the panel or the menu closes. It stands over the whole settings menu,
/// as the language choice does, and a tap beside it closes it.
/// </summary>
public sealed class SettingsVolumePanel
{
    // layout inside the 760 × 440 panel: a title, then three rows of caption, slider and value
    const float W = 760, H = 440, ROW_Y = 120, ROW_STEP = 104, CAPTION_X = 40, CAPTION_W = 210, SLIDER_X = 270, SLIDER_W = 330,
        SLIDER_H = 30, VALUE_W = 110;

    public Widget backdrop = null!, panel = null!;
    public Button btnClose = null!;
    public Text txtTitle = null!;
    public readonly Slider[] sliders = new Slider[3];
    public readonly Text[] captions = new Text[3], values = new Text[3];
    bool changed;

    /// <summary>The levels the sliders set, in their order: master, music, effects.</summary>
    readonly (string label, Func<LocalSetting, int> get, Action<LocalSetting, int> set)[] levels =
    [
        ("VolumeMaster", s => s.masterVolume, (s, v) => s.masterVolume = v),
        ("VolumeMusic", s => s.musicVolume, (s, v) => s.musicVolume = v),
        ("VolumeEffects", s => s.effectsVolume, (s, v) => s.effectsVolume = v),
    ];

    public bool isShown => panel.active;

    public void Build(Widget parent)
    {
        var (shade, p) = Modal(parent, "pnlVolume", W, H);
        (backdrop, panel) = (shade, p);
        txtTitle = Label(p, "txtTitle", 38, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 28, W - 2 * CORNER_BTN - 40, 64);
        btnClose = IconButton(p, "btnClose", "btn_close", Colors.RED, CORNER_BTN * 0.8f).Rect(1, 0, -16, 16, CORNER_BTN * 0.8f, CORNER_BTN * 0.8f);
        for (int i = 0; i < levels.Length; i++)
        {
            float y = ROW_Y + i * ROW_STEP;
            captions[i] = Label(p, "txt" + levels[i].label, 32, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, CAPTION_X, y, CAPTION_W, 64);
            var s = sliders[i] = Ui.Slider(p, "slider" + levels[i].label, BarBack, Colors.ORANGE, Colors.WHITE, SLIDER_H)
                .Rect(0, 0, SLIDER_X, y + (64 - SLIDER_H) / 2, SLIDER_W, SLIDER_H);
            if (Utils.LoadSprite("ui_slider_knob") is { } knob)
            {
                var handle = s.Child<Image>("Handle");
                handle.sprite = knob;
                handle.preserveAspect = true;
                handle.sizeDelta = new System.Numerics.Vector2(56, 56);
            }
            s.minValue = 0;
            s.maxValue = 100;
            s.wholeNumbers = true;
            values[i] = Label(p, "txtValue" + levels[i].label, 32, Colors.YELLOW, TextAnchor.MiddleRight, true)
                .Rect(1, 0, -CAPTION_X, y, VALUE_W, 64);
        }
        Hide();
    }

    public void Wire()
    {
        ((Button)backdrop).AddListener(Close);
        btnClose.AddListener(Close);
        for (int i = 0; i < levels.Length; i++)
        {
            int at = i;
            sliders[i].AddListener(v => Moved(at, (int)v));
        }
    }

    /// <summary>Captions in the language shown; called as the settings menu opens.</summary>
    public void Captions()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("Volume", true)));
        for (int i = 0; i < levels.Length; i++) Put(captions[i], Labels.Get(levels[i].label, true));
    }

    public void Show()
    {
        backdrop.SetActive(true);
        panel.SetActive(true);
        var settings = LocalSettings.Values;
        for (int i = 0; i < levels.Length; i++)
        {
            int level = Math.Clamp(levels[i].get(settings), 0, 100);
            sliders[i].SetValueWithoutNotify(level);
            ShowValue(i, level);
        }
    }

    void Hide()
    {
        backdrop.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>Hides the panel and writes the settings if a level moved.</summary>
    public void Close()
    {
        Hide();
        if (!changed) return;
        changed = false;
        LocalSettings.Save();
    }

    void Moved(int slider, int level)
    {
        levels[slider].set(LocalSettings.Values, level);
        changed = true;
        ShowValue(slider, level);
        SoundManager.instance?.ApplyVolumes();
    }

    void ShowValue(int slider, int level) =>
        Put(values[slider], Labels.Get("VOLUME_PERCENT", Helper.Whole(level), true));
}
