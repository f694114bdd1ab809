using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>Scene 0 for now: a sign-in panel whose guest button goes on to the loading scene.</summary>
public sealed class LoginSceneBuilder : SceneBuilder
{
    const float PANEL_W = 760, PANEL_H = 620, FIELD_W = 620, FIELD_H = 72, FIELD_FONT = 30, BUTTON_H = 84;

    public override string Name => "Login";

    public override IEnumerable<float> Build(Scene scene)
    {
        var root = scene.canvas;
        Ui.Image(root, "Background", "bg_login", Theme.Background).Fill().raycastTarget = false;
        Ui.Text(root, "TextTitle", "QUORVEL", 110, Theme.Text, bold: true).Rect(0.5f, 0, 0, 130, 1200, 150);

        var panel = Ui.Image(root, "pnlSignIn", "bg_panel", Theme.Panel).Rect(0.5f, 0.5f, 0, 60, PANEL_W, PANEL_H);
        panel.sliceBorder = 24;
        Ui.Text(panel, "TextDesc", "Sign in to keep your colonies", 32, Theme.TextDim).Rect(0.5f, 0, 0, 40, FIELD_W, 60);

        var email = Field(panel, "InputEmail", "E-mail", ContentType.Email, 130);
        var password = Field(panel, "InputPassword", "Password", ContentType.Password, 230);
        _ = email; _ = password;

        Ui.Button(panel, "BtnMail", "btn_blue", Theme.Button, "SIGN IN", 34).Rect(0.5f, 0, 0, 350, FIELD_W, BUTTON_H);
        Ui.Button(panel, "BtnGuest", "btn_dark", Theme.ButtonDark, "PLAY AS GUEST", 34).Rect(0.5f, 0, 0, 460, FIELD_W, BUTTON_H);

        scene.AddComponent(new LoginPlaceholder());
        yield break;
    }

    static InputField Field(Widget parent, string name, string placeholder, ContentType type, float y)
    {
        var f = parent.Add(InputField.Create(name, FIELD_FONT, Theme.Text, Theme.TextDim));
        f.color = Theme.Field;
        f.contentType = type;
        f.Rect(0.5f, 0, 0, y, FIELD_W, FIELD_H);
        f.Placeholder.text = placeholder;
        f.Refresh();
        return f;
    }
}

/// <summary>Stands in for the sign-in flow: both buttons start a new game and go on to loading it.</summary>
public sealed class LoginPlaceholder : SceneComponent
{
    public override void Start()
    {
        scene.Get<Button>("pnlSignIn/BtnGuest").AddListener(Play);
        scene.Get<Button>("pnlSignIn/BtnMail").AddListener(Play);
    }

    void Play()
    {
        NewGame.EnsurePlayer();
        host.LoadScene(1);
    }
}

/// <summary>A fresh game for runs that skip the sign-in (the placeholder login, starting straight in a later scene).</summary>
public static class NewGame
{
    /// <summary>Loads the labels of the settings' language and starts a new game unless one is loaded.</summary>
    public static void EnsurePlayer()
    {
        Labels.Initialize(LocalSettings.Values.language);
        if (Player.instance.colonies != null) return;
        var player = new Player();
        Player.SetInstance(player);
        player.SetDefault();
    }
}
