namespace Quorvel.Game;

/// <summary>Scene 1: a title and the progress bar while the game scene loads behind it.</summary>
public sealed class LoadingSceneBuilder : SceneBuilder
{
    const float BAR_WIDTH = 900, BAR_HEIGHT = 26, BAR_Y = 150, TITLE_Y = -60, TITLE_SIZE = 120;

    public override string Name => "Loading";

    public override IEnumerable<float> Build(Scene scene)
    {
        var root = scene.canvas;
        var bg = Ui.Image(root, "Background", "bg_loading", Theme.Background).Fill();
        bg.raycastTarget = false;
        Ui.Text(root, "TextTitle", "QUORVEL", TITLE_SIZE, Theme.Text, bold: true).Rect(0.5f, 0.5f, 0, TITLE_Y, 1400, 160);
        var back = Ui.Image(root, "ProgressBack", null, Theme.ButtonDark).Rect(0.5f, 0.5f, 0, BAR_Y, BAR_WIDTH, BAR_HEIGHT);
        var fill = back.Add(new Image("ImageProgress") { color = Theme.Accent, fillMethod = FillMethod.Horizontal, fillAmount = 0 }).Fill(3, 3, 3, 3);
        scene.AddComponent(new LoadingManager { imgProgress = fill });
        yield break;
    }
}
