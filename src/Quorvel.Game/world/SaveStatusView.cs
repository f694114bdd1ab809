using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// What the game scene says about the saved game: once on screen, what the load set right (values out of range, a
/// rebuilt index); while the game's writes fail, why on the fault strip, which grows to the whole message: on this
/// computer the file and the cause (read-only, disk full), with a server the lost connection. The strip's showing and
/// hiding is the game clock's (every five seconds); this only keeps its words true.
/// </summary>
public sealed class SaveStatusView : SceneComponent
{
    const float WIDTH = 1100, PAD_Y = 12, MIN_H = 64;

    Widget strip = null!;
    Text text = null!;
    string shown = "";

    public override void Awake()
    {
        strip = scene.Get<Panel>("HudOverlay/PnlConnection");
        text = strip.Child<Text>("Text");
    }

    // before the first game second, so the load's notes come before any tip
    public override void Start()
    {
        if (HudManager.Instance is not { } hud) return;
        foreach (var note in CloudSignIn.TakeLoadNotes()) hud.ShowMessageBox(note, false, null);
    }

    public override void Update()
    {
        if (!strip.active) return;
        var message = GameManager.isFaulted() ? CloudSignIn.FaultMessage : Labels.Get("ERROR_NO_CONNECTION", true);
        if (message == shown) return;
        shown = message;
        text.text = message;
        // the strip grows to hold every line; the toast area gives it its place
        float h = Math.Max(MIN_H, text.Layout(WIDTH - 32, host.textMeasurer).Height + 2 * PAD_Y);
        strip.sizeDelta = new(WIDTH, h);
    }
}
