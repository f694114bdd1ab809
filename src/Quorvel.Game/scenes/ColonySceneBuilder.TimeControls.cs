using Quorvel.Core;

namespace Quorvel.Game;

// The HUD's time controls: the pause button, the four speeds and the colony's clock at the bottom left beside the
// sponsor button, and the PAUSED sign over the map, the menus and the message box.
public sealed partial class ColonySceneBuilder
{
    const float TIME_H = BTN + 2 * BTN_GAP, TIME_X = MARGIN + TIME_H + 12;
    const float SPEED_W = 84, SPEED_H = 72, SPEED_GAP = 8, SPEED_X = BTN_GAP + BTN + 16;
    const float CLOCK_X = SPEED_X + 4 * SPEED_W + 3 * SPEED_GAP + 18, CLOCK_W = 226; // "Tiempo de la colonia" at the readable size
    const float TIME_W = CLOCK_X + CLOCK_W + BTN_GAP;
    // the sign stands on the time panel like a tab: beside the control that ends it, clear of the menus above
    const float PAUSED_W = 420, PAUSED_H = 84, PAUSED_Y = -MARGIN - TIME_H - 8;

    static void BuildTimeControls(Scene scene)
    {
        var hud = scene.canvas.Child("Hud");
        var panel = Panel9(hud, HudTimeControls.PANEL).Rect(0, 1, TIME_X, -MARGIN, TIME_W, TIME_H);

        var pause = Ui.Button(panel, "BtnPause", HudTimeControls.PAUSE_SPRITE, Colors.BLUE).Rect(0, 0.5f, BTN_GAP, 0, BTN, BTN);
        pause.tip = "PauseName";
        pause.tipCommand = KeyCommand.Pause;

        for (int i = 0; i < TimeControl.Speeds.Count; i++)
        {
            int speed = TimeControl.Speeds[i];
            var b = Ui.Button(panel, HudTimeControls.SpeedButton(speed), "btn_wide", HudTimeControls.Idle, HudTimeControls.SpeedText(speed), 32)
                .Rect(0, 0.5f, SPEED_X + i * (SPEED_W + SPEED_GAP), 0, SPEED_W, SPEED_H);
            b.sliceBorder = 20;
            b.tip = "GameSpeed";
            b.tipArguments = [HudTimeControls.SpeedText(speed)];
            b.tipCommand = GameManager.SpeedCommands[i];
        }

        // hit by the pointer (it draws nothing) for its tip, which names the speed
        var clock = panel.Add(new Image("Clock") { invisible = true, tip = "COLONY_CLOCK_TIP" }).Rect(0, 0.5f, CLOCK_X, 0, CLOCK_W, BTN);
        Ui.Text(clock, "TextCaption", "", 22, Colors.GRAY, TextAnchor.MiddleLeft).Rect(0, 0, 0, 6, CLOCK_W, 30).wrap = false;
        var value = Ui.Text(clock, "TextValue", "0:00:00", 40, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 0, 36, CLOCK_W, 60);
        value.wrap = false;
    }

    /// <summary>The PAUSED sign: over the map, the menus and a waiting message's shade, never in the way of a tap.</summary>
    static void BuildPausedSign(Scene scene)
    {
        var sign = Ui.Image(scene.canvas, HudTimeControls.SIGN, "panel_hud", Ui.Rgb(0x05080F, 0.9f))
            .Rect(0, 1, TIME_X, PAUSED_Y, PAUSED_W, PAUSED_H).Hidden();
        sign.sliceBorder = 24;
        sign.raycastTarget = false;
        Ui.Text(sign, "Text", "", 54, Colors.YELLOW, TextAnchor.MiddleCenter, true).Fill(16, 0, 16, 0).wrap = false;
    }
}
