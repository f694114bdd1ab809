/*
 * Builds the key list as a hidden widget tree under the canvas, with one row for each entry
 * KeyTable gives for a group. Groups stack down two columns, while the hint and the rebinding
 * button hang from the panel's bottom edge. Every caption starts empty, and the KeyHelpOverlay
 * component joins the scene once the tree stands.
 */
using Quorvel.Core;

namespace Quorvel.Game;

// The key list (the key help command, F1): every command with its current keys in two columns of groups, over a
// shade that closes it when clicked, with a button to the rebinding screen.
public sealed partial class ColonySceneBuilder
{
    /// <summary>
    /// The columns fill the width exactly, 60 + 690 + 60 + 690 + 60 = 1560, so changing one width
    /// means adjusting another.
    /// </summary>
    const float HELP_W = 1560, HELP_H = 930, HELP_COL_X = 60, HELP_COL_W = 690, HELP_COL_GAP = 60, HELP_TOP = 112;
    const float HELP_HEAD_H = 48, HELP_ROW = 36, HELP_GROUP_GAP = 20, HELP_NAME_W = 410, HELP_TEXT = 26;
    const float HELP_FOOT_H = 64, HELP_CHANGE_W = 340;
    /// <summary>The column each group stands in, in the order of <see cref="KeyGroup"/>.</summary>
    static readonly int[] HelpColumn = [0, 0, 1, 1];

    static void BuildKeyHelp(Scene scene)
    {
        var shade = scene.canvas.Add(new Button(KeyHelpOverlay.PANEL) { color = Ui.Rgb(0x000000, 0.6f) }).Fill().Hidden();
        var panel = Ui.Image(shade, "Panel", "panel_message", Ui.Rgb(0x15203A, 0.97f)).Rect(0.5f, 0.5f, 0, 0, HELP_W, HELP_H);
        panel.sliceBorder = 28;
        Ui.Text(panel, "TextTitle", "", 44, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 26, HELP_W - 200, 64).wrap = false;

        // The next free y of each column. Rows must end above the footer at 930 - 24 - 64 = 842,
        // which leaves a column of two groups 17 rows in all.
        var y = new float[2];
        Array.Fill(y, HELP_TOP);
        foreach (var group in Enum.GetValues<KeyGroup>())
        {
            // A group value past the end of HelpColumn throws here, so a new KeyGroup needs its
            // entry there.
            int col = HelpColumn[(int)group];
            float x = HELP_COL_X + col * (HELP_COL_W + HELP_COL_GAP);
            MenuKit.Label(panel, "Head" + group, 30, Colors.ORANGE, TextAnchor.MiddleLeft, true).Rect(0, 0, x, y[col], HELP_COL_W, HELP_HEAD_H);
            y[col] += HELP_HEAD_H;
            foreach (var row in KeyTable.Group(group))
            {
                var r = Ui.Panel(panel, "Row" + row.command).Rect(0, 0, x, y[col], HELP_COL_W, HELP_ROW);
                MenuKit.Label(r, "TextName", HELP_TEXT, Colors.WHITE).Rect(0, 0, 0, 0, HELP_NAME_W, HELP_ROW);
                MenuKit.Label(r, "TextKeys", HELP_TEXT, Colors.YELLOW, TextAnchor.MiddleRight, true).Rect(0, 0, HELP_NAME_W, 0, HELP_COL_W - HELP_NAME_W, HELP_ROW);
                y[col] += HELP_ROW;
            }
            y[col] += HELP_GROUP_GAP;
        }

        MenuKit.Label(panel, "TextHint", 24, Theme.TextDim).Rect(0, 1, HELP_COL_X, -24, HELP_W - 3 * HELP_COL_X - HELP_CHANGE_W, HELP_FOOT_H);
        var change = MenuKit.TextButton(panel, "BtnChange", "btn_wide", Colors.BLUE, HELP_CHANGE_W, HELP_FOOT_H, 28)
            .Rect(1, 1, -HELP_COL_X, -24, HELP_CHANGE_W, HELP_FOOT_H);
        // Tints the plate even when its sprite loads, where TextButton leaves it white.
        change.color = Colors.BLUE;
        scene.AddComponent(new KeyHelpOverlay());
    }
}
