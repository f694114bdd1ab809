/*
 * Builds the login scene's widgets under the canvas and hands the ones that are used later to a
 * LoginManager, which joins the scene as a component at the end. Rows inside a panel are stacked
 * by helpers that share a running y passed by reference, so the order of the calls is the order on
 * screen. The sign-in panels sit at the same place and only the first starts visible. The wait
 * panel's lights are created here and posed by WaitLights.Animate, which finds them again by name.
 */
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Scene 0: the title over the login backdrop, the choice of sign-in, the e-mail login and registration
/// forms, the wait panel and the no-connection strip, wired to a <see cref="LoginManager"/>.
/// </summary>
public sealed class SignInSceneBuilder : SceneBuilder
{
    const float PANEL_W = 780, FIELD_W = 640, FIELD_H = 70, FIELD_FONT = 30, BUTTON_H = 86, BUTTON_FONT = 32, GAP = 16;
    // two lines: a service's refusal ("too many wrong passwords, try again in...") runs longer than a field's warning
    const float WARNING_H = 64;
    const int PANEL_SLICE = 32, BUTTON_SLICE = 26, FIELD_SLICE = 20;
    static readonly Color4 White = new(1, 1, 1, 1);

    public override string Name => "Login";

    /// <summary>
    /// As an iterator, this runs nothing until the caller enumerates it; the first step then builds
    /// the whole scene and the sequence ends without yielding a value.
    /// </summary>
    public override IEnumerable<float> Build(Scene scene)
    {
        var root = scene.canvas;
        var m = new LoginManager();

        Ui.Image(root, "Background", "bg_login", Theme.Background).Fill().raycastTarget = false;
        Ui.Text(root, "TextTitle", "QUORVEL", 120, Theme.Text, bold: true).Rect(0.5f, 0, 0, 90, 1400, 160);
        Ui.Text(root, "TextSubtitle", "", 30, Theme.Accent, bold: true).Rect(0.5f, 0, 0, 222, 1000, 44);

        // the choice of sign-in
        var signIn = Panel(root, "pnlSignIn", 510);
        m.pnlSignIn = signIn;
        m.txtDesc = Ui.Text(signIn, "TextDesc", "", 30, Theme.Text).Rect(0.5f, 0, 0, 40, FIELD_W, 100);
        // The three buttons land at 160, 262 and 364, and the last ends at 450 of the panel's 510.
        float y = 160;
        (m.btnGameServices, m.txtGameServices) = Button(signIn, "BtnGameServices", "btn_action", "", ref y);
        (m.btnGuest, m.txtGuest) = Button(signIn, "BtnGuest", "btn_action_dark", "", ref y);
        (m.btnMail, m.txtMail) = Button(signIn, "BtnMail", "btn_action_dark", "", ref y);

        // e-mail login
        var login = Panel(root, "pnlMailLogin", 566 + WARNING_H - 44).Hidden();
        m.pnlMailLogin = login;
        Header(login, "");
        // The header ends at 30 + 50 = 80, so the rows start one GAP below it. Two fields take y
        // to 268, the warning to 348, and the last button ends at 536 of 586. The panel's height
        // is not computed from its rows, so another row needs a taller panel too.
        y = 96;
        m.emailLoginField = Field(login, "InputEmail", ContentType.Email, ref y);
        m.passwordLoginField = Field(login, "InputPassword", ContentType.Password, ref y);
        m.warningLoginText = Warning(login, ref y);
        (m.btnLogin, m.txtLogin) = Button(login, "BtnLogin", "btn_action", "", ref y);
        (m.btnGoRegister, m.txtRegister) = Button(login, "BtnRegister", "btn_action_dark", "", ref y);
        m.btnLoginBack = Close(login);

        // e-mail registration
        var register = Panel(root, "pnlMailRegister", 738 + WARNING_H - 44).Hidden();
        m.pnlMailRegister = register;
        Header(register, "");
        y = 96;
        // Despite its name, this holds the e-mail address; emailRegisterField below is the repeat
        // of it.
        m.userNameRegisterField = Field(register, "InputEmail", ContentType.Email, ref y);
        m.emailRegisterField = Field(register, "InputEmailConfirm", ContentType.Email, ref y);
        m.passwordRegisterField = Field(register, "InputPassword", ContentType.Password, ref y);
        m.passwordRegisterVerifyField = Field(register, "InputPasswordConfirm", ContentType.Password, ref y);
        m.warningRegisterText = Warning(register, ref y);
        (m.btnRegister, m.txtRegister1) = Button(register, "BtnRegister", "btn_action", "", ref y);
        (m.btnBack, m.txtBack) = Button(register, "BtnBack", "btn_action_dark", "", ref y);

        // Added after the forms so that its shade covers them; the strip and the notice come later
        // still and lie above it.
        m.pnlWait = WaitPanel(root);

        // the no-connection strip along the top edge
        var conn = Ui.Image(root, "pnlConnection", "ui_panel", Ui.Rgb(0xC8404E, 0.95f)).Rect(0.5f, 0, 0, 40, 1200, 72).Hidden();
        conn.sliceBorder = FIELD_SLICE;
        Ui.Text(conn, "Text", "", 28, White).Fill(24, 6, 24, 6);
        m.pnlConnection = conn;

        m.notice = LoginNotice.Build(root);

        // Added last, when the widget fields set above are filled, so the component never joins
        // the scene half wired.
        scene.AddComponent(m);
        yield break;
    }

    static Image Panel(Widget root, string name, float height)
    {
        var p = Ui.Image(root, name, "ui_panel", White).Rect(0.5f, 0.5f, 0, 120, PANEL_W, height);
        p.sliceBorder = PANEL_SLICE;
        return p;
    }

    static void Header(Widget panel, string title) =>
        Ui.Text(panel, "TextHeader", title, 34, Theme.Accent, bold: true).Rect(0.5f, 0, 0, 30, FIELD_W, 50);

    /// <summary>
    /// Places the button at y from the panel's top, then moves y on by 86 + 16 = 102 for the next
    /// row.
    /// </summary>
    static (Button, Text) Button(Widget panel, string name, string sprite, string caption, ref float y)
    {
        var b = Ui.Button(panel, name, sprite, White, caption, BUTTON_FONT, Theme.Text).Rect(0.5f, 0, 0, y, FIELD_W, BUTTON_H);
        b.sliceBorder = BUTTON_SLICE;
        y += BUTTON_H + GAP;
        return (b, b.Child<Text>("Text"));
    }

    static InputField Field(Widget panel, string name, ContentType type, ref float y)
    {
        var f = panel.Add(InputField.Create(name, FIELD_FONT, Theme.Text, Theme.TextDim));
        f.sprite = Utils.LoadSprite("ui_input");
        f.sliceBorder = FIELD_SLICE;
        f.contentType = type;
        f.Rect(0.5f, 0, 0, y, FIELD_W, FIELD_H);
        f.Refresh();
        y += FIELD_H + GAP;
        return f;
    }

    static Text Warning(Widget panel, ref float y)
    {
        var t = Ui.Text(panel, "TextWarning", "", 24, Theme.Warning).Rect(0.5f, 0, 0, y, FIELD_W, WARNING_H);
        y += WARNING_H + GAP;
        return t;
    }

    static Button Close(Widget panel)
    {
        var b = Ui.Button(panel, "BtnClose", "btn_close", White).Rect(1, 0, -20, 20, 64, 64);
        // it goes back to the choice of sign-in, as Escape does
        b.tipText = () => KeyHints.Named("Back", KeyCommand.Back);
        return b;
    }

    /// <summary>A shade over everything that swallows taps, with a pulsing row of lights.</summary>
    static Widget WaitPanel(Widget root)
    {
        var shade = Ui.Image(root, "pnlWait", null, Ui.Rgb(0x05080F, 0.72f)).Fill().Hidden();
        var box = Ui.Image(shade, "Box", "ui_panel", White).Rect(0.5f, 0.5f, 0, 120, 360, 140);
        box.sliceBorder = PANEL_SLICE;
        for (int i = 0; i < WaitLights.COUNT; i++)
            Ui.Image(box, "Light" + i, "ui_circle", Theme.Accent).Rect(0.5f, 0.5f, (i - (WaitLights.COUNT - 1) / 2f) * 56, 0, 30, 30).raycastTarget = false;
        // The instance holds no state: the pose depends only on the time given to Animate.
        shade.tag = new WaitLights();
        return shade;
    }
}

/// <summary>The wait panel's lights brighten one after another.</summary>
sealed class WaitLights
{
    /// <summary>
    /// WaitPanel creates this many lights and Animate looks up the same number, so both must read
    /// this constant.
    /// </summary>
    public const int COUNT = 5;
    const float PERIOD = 1.2f;

    public static void Animate(Widget shade, float time)
    {
        if (!shade.active) return;
        var box = shade.Child("Box");
        for (int i = 0; i < COUNT; i++)
        {
            // Each light runs a fifth of a cycle, 0.24 s, behind the one before. At time 0.6 light
            // 2 has phase 0.5 - 0.4 = 0.1, so glow 0.75 and alpha about 0.81.
            float phase = (time / PERIOD - i / (float)COUNT) % 1f;
            // The remainder keeps the sign of a negative operand: at time 0 light 1 gives -0.2,
            // which must wrap to 0.8 or its glow would be 1.5.
            if (phase < 0) phase += 1;
            // Full at the start of the cycle, fading to 0 by phase 0.4 and dark for the rest.
            float glow = MathF.Max(0, 1 - phase * 2.5f);
            var light = box.Child("Light" + i);
            light.animAlpha = 0.25f + 0.75f * glow;
            light.animScale = 0.8f + 0.35f * glow;
        }
    }
}
