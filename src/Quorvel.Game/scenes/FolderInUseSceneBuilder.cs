using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The scene of a second start on a data folder another game holds: the title over the login backdrop and a notice
/// that says so, whose one button quits. It reads and writes nothing in the folder (its language is the system's).
/// </summary>
public sealed class FolderInUseSceneBuilder : SceneBuilder
{
    public const int BUILD_NUMBER = 3;

    public override string Name => "FolderInUse";

    public override IEnumerable<float> Build(Scene scene)
    {
        var root = scene.canvas;
        Ui.Image(root, "Background", "bg_login", Theme.Background).Fill().raycastTarget = false;
        Ui.Text(root, "TextTitle", "QUORVEL", 120, Theme.Text, bold: true).Rect(0.5f, 0, 0, 90, 1400, 160);
        scene.AddComponent(new FolderInUseNotice { notice = LoginNotice.Build(root) });
        yield break;
    }
}

/// <summary>Says which folder is in use, once the scene runs, and quits when the player has read it.</summary>
public sealed class FolderInUseNotice : SceneComponent
{
    public LoginNotice notice = null!;

    // the player's keys are in the folder's settings, which are the other game's
    public override void Awake() => GameLayer.Current.UseDefaultKeys();

    public override void Start()
    {
        Labels.Initialize(LocalSettings.AutoSelectLanguage());
        var folder = host.dataDirectory;
        Log.Write("Start: the data folder " + folder + " is in use by another Quorvel; this one quits without touching it");
        notice.Show(Labels.Get("NOTE_FOLDER_IN_USE", folder, true), host.textMeasurer, (Labels.Get("Continue", true), host.Quit));
    }

    public override void Update()
    {
        // Enter and Escape read it as well
        if (host.input.Pressed(KeyCommand.Confirm) || host.input.Pressed(KeyCommand.Back)) host.Quit();
    }
}
