using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The login scene's controller: settings and labels at start, the three ways to sign in, the e-mail forms
/// and their checks, the automatic game-services sign-in on entry, the chain sign-in, user node, game load,
/// and the no-connection panel. Service completions may arrive on any thread; they reach the screens only
/// through the main-loop queue.
/// </summary>
public sealed class LoginManager : SceneComponent
{
    public Widget pnlSignIn = null!, pnlWait = null!, pnlMailLogin = null!, pnlMailRegister = null!, pnlConnection = null!;
    public Button btnGameServices = null!, btnGuest = null!, btnMail = null!;
    public Text txtGameServices = null!, txtGuest = null!, txtMail = null!, txtDesc = null!;
    public InputField emailLoginField = null!, passwordLoginField = null!;
    public Text warningLoginText = null!, txtRegister = null!, txtLogin = null!;
    public Button btnLogin = null!, btnGoRegister = null!, btnLoginBack = null!;
    public InputField userNameRegisterField = null!, emailRegisterField = null!, passwordRegisterField = null!, passwordRegisterVerifyField = null!;
    public Text warningRegisterText = null!, txtRegister1 = null!, txtBack = null!;
    public Button btnRegister = null!, btnBack = null!;
    /// <summary>Says what happened when the stored game or the device's key is damaged, and offers the ways on.</summary>
    public LoginNotice notice = null!;

    volatile SceneState _sceneState = SceneState.None;
    public SceneState sceneState { get => _sceneState; set => _sceneState = value; }
    public bool tryAndroidAutoLogin;
    /// <summary>The e-mail form whose request is on its way; its failure comes back to it, not to the choice of sign-in.</summary>
    Widget? formInFlight;
    // a form's warning about one of its fields goes once that field is put right
    Func<bool>? loginWarningGone, registerWarningGone;
    int _state;
    /// <summary>Start-up steps done: the scene's start and the services' check; ticks run from 2.</summary>
    public int state => Volatile.Read(ref _state);

    static Task<string?> checkDependencies() => GameLayer.Current.checkDependencies();
    static void platformSignIn(Action<string?> callback) => GameLayer.Current.platformSignIn(callback);

    public override void Awake()
    {
        DataDirectory.Get();
        host.runInBackground = true;
        host.targetFrameRate = 30;
        host.neverSleep = true;
        Task<string?> check;
        try { check = checkDependencies(); }
        catch (Exception e) { check = Task.FromResult<string?>(e.Message); }
        _ = Task.Run(() => StartServices(check));
    }

    // off the main loop: the services start once their check has answered, and the ticks may run from then on
    async Task StartServices(Task<string?> check)
    {
        string? status;
        try { status = await check.ConfigureAwait(false); }
        catch (OperationCanceledException) { status = "cancelled"; }
        catch (Exception e) { status = e.GetBaseException().Message; }
        if (status == null)
        {
            try
            {
                CloudSignIn.Initialize();
                Log.Write("LoginManager: cloud services ready");
            }
            catch (Exception e) { Log.Write("LoginManager: cloud services failed to start: " + e.Message); }
        }
        else Log.Write("LoginManager: cloud services unavailable: " + status);
        Interlocked.Increment(ref _state);
    }

    /// <summary>Opening the embedded store is the check: a locked or unwritable data directory fails here.</summary>
    public static Task<string?> DefaultDependencyCheck() => Task.Run<string?>(() =>
    {
        // opening the embedded store is the check: a locked or unwritable data directory fails here
        try { _ = CloudSignIn.db; return null; }
        catch (Exception e) { return e.GetBaseException().Message; }
    });

    public override void Start()
    {
        DataDirectory.Get();
        ShowOnly(pnlSignIn);
        pnlConnection.SetActive(false);
        btnGameServices.SetActive(true);
        txtGameServices.SetActive(true);

        var settings = LocalSettings.Values;
        bool firstRun = settings.isFirstRun;
        if (firstRun)
        {
            Log.Write("Game first run.");
            settings.isFirstRun = false;
            settings.language = LocalSettings.AutoSelectLanguage();
        }

        btnGameServices.AddListener(SignInPlatform);
        btnGuest.AddListener(SignInAnonymous);
        btnMail.AddListener(ShowSignInMail);
        btnLogin.AddListener(SignInMail);
        btnGoRegister.AddListener(ShowSignInMailRegister);
        btnLoginBack.AddListener(BackFromLogin);
        btnRegister.AddListener(RegisterMail);
        btnBack.AddListener(BackButton);

        Labels.Initialize(settings.language);
        SetTexts();

        Log.Write(string.Format("Sign-In provider: {0}", settings.provider));
        // The computer's account answers at once, so trying it by itself would leave a guest or an e-mail
        // player no way to their own account: those get their own way back in instead. No provider after
        // the first run means the player signed out, and is asked which account to use.
        bool signedOut = settings.provider == (int)ProviderId.None && !firstRun;
        tryAndroidAutoLogin = !signedOut && settings.provider is not ((int)ProviderId.Anonymous or (int)ProviderId.Email);
        if (settings.provider == (int)ProviderId.Email) ShowSignInMail();
        sceneState = SceneState.Ready;
        Interlocked.Increment(ref _state);
    }

    void SetTexts()
    {
        txtGuest.text = Labels.Get("Guest", true);
        txtGameServices.text = Labels.Get("ComputerAccount", true);
        txtMail.text = Labels.Get("Email", true);
        scene.canvas.Child<Text>("TextSubtitle").text = Upper(Labels.Get("Tagline", true));
        pnlMailLogin.Child<Text>("TextHeader").text = Upper(Labels.Get("Email", true));
        pnlMailRegister.Child<Text>("TextHeader").text = Upper(Labels.Get("Email", true));
        txtDesc.text = Labels.Get("SELECT_LOGIN", true);
        emailLoginField.Placeholder.text = Labels.Get("ENTER_EMAIL", true);
        passwordLoginField.Placeholder.text = Labels.Get("ENTER_PASSWORD", true);
        txtRegister.text = Upper(Labels.Get("Register", true));
        txtLogin.text = Upper(Labels.Get("Login", true));
        userNameRegisterField.Placeholder.text = Labels.Get("ENTER_EMAIL", true);
        emailRegisterField.Placeholder.text = Labels.Get("CONFIRM_EMAIL", true);
        passwordRegisterField.Placeholder.text = Labels.Get("ENTER_PASSWORD", true);
        passwordRegisterVerifyField.Placeholder.text = Labels.Get("CONFIRM_PASSWORD", true);
        txtRegister1.text = Upper(Labels.Get("Register", true));
        txtBack.text = Upper(Labels.Get("Back", true));
        pnlConnection.Child<Text>("Text").text = Labels.Get("ERROR_NO_CONNECTION", true);
    }

    static string Upper(string s) => Labels.Upper(s);

    public override void Update()
    {
        WaitLights.Animate(pnlWait, scene.time);
        if (pnlWait.active || notice.shown) return;
        // the keyboard's own ways through the forms: the confirm key (Enter) sends, the back key (Escape) goes back
        var input = host.input;
        bool send = input.Pressed(KeyCommand.Confirm), back = input.Pressed(KeyCommand.Back);
        if (pnlMailLogin.active)
        {
            ClearWarningWhen(warningLoginText, ref loginWarningGone);
            if (send) SignInMail();
            else if (back) BackFromLogin();
        }
        else if (pnlMailRegister.active)
        {
            ClearWarningWhen(warningRegisterText, ref registerWarningGone);
            if (send) RegisterMail();
            else if (back) BackButton();
        }
    }

    static void ClearWarningWhen(Text warning, ref Func<bool>? gone)
    {
        if (gone == null || !gone()) return;
        warning.text = "";
        gone = null;
    }

    public override void FixedUpdate()
    {
        if (state < 2) return;

        if (sceneState == SceneState.ReadyToSwitchScene)
        {
            sceneState = SceneState.Ready;
            InstallExitSave(host);
            host.LoadScene(1);
        }

        if (CloudSignIn.isConnected)
        {
            if (pnlConnection.active) pnlConnection.SetActive(false);
        }
        else if (!CloudSignIn.isConnected && !pnlConnection.active)
        {
            pnlConnection.SetActive(true);
        }

        if (tryAndroidAutoLogin)
        {
            tryAndroidAutoLogin = false;
            SignInPlatform();
        }
    }

    // ---- sign-in handlers ----

    public void SignInPlatform()
    {
        pnlWait.SetActive(true);
        platformSignIn(GameServicesCallback);
    }

    public void GameServicesCallback(string? result)
    {
        if (result != null)
        {
            Log.Write("LoginManager: game-services sign-in failed: " + result);
            SignInCallback(Labels.Get("ERROR_SIGNIN_NO_INTERNET", true));
            return;
        }
        _ = CloudSignIn.GameServices(SignInCallback, GameServicesHandler.authCode, GameServicesHandler.email);
    }

    public void SignInAnonymous()
    {
        pnlWait.SetActive(true);
        _ = CloudSignIn.Anonymous(SignInCallback);
    }

    public void ShowSignInMail()
    {
        Log.Write("MAIL");
        pnlSignIn.SetActive(false);
        pnlMailLogin.SetActive(true);
        warningLoginText.text = "";
        loginWarningGone = null;
        // an address typed before keeps its place over the remembered one
        if (emailLoginField.text.Length == 0) emailLoginField.text = LocalSettings.Values.email ?? "";
    }

    public void ShowSignInMailRegister()
    {
        Log.Write("REGISTER");
        pnlMailLogin.SetActive(false);
        pnlMailRegister.SetActive(true);
        warningRegisterText.text = "";
        registerWarningGone = null;
    }

    public void SignInMail()
    {
        var address = emailLoginField.text;
        var password = passwordLoginField.text;
        if (address.Length == 0) { WarnLogin("ERROR_MISSING_EMAIL", () => emailLoginField.text.Length > 0); return; }
        if (password.Length == 0) { WarnLogin("ERROR_MISSING_PASSWORD", () => passwordLoginField.text.Length > 0); return; }
        warningLoginText.text = "";
        loginWarningGone = null;
        formInFlight = pnlMailLogin;
        pnlSignIn.SetActive(false);
        pnlWait.SetActive(true);
        scene.StartCoroutine(CloudSignIn.LoginMail(address, password, SignInCallback));
    }

    public void RegisterMail()
    {
        var address = userNameRegisterField.text;
        var confirmAddress = emailRegisterField.text;
        var password = passwordRegisterField.text;
        var confirmPassword = passwordRegisterVerifyField.text;
        var (problem, gone) =
            address.Length == 0 ? ("ERROR_MISSING_EMAIL", () => userNameRegisterField.text.Length > 0) :
            password.Length == 0 ? ("ERROR_MISSING_PASSWORD", () => passwordRegisterField.text.Length > 0) :
            !string.Equals(address, confirmAddress, StringComparison.Ordinal)
                ? ("ERROR_EMAIL_MATCH", () => string.Equals(userNameRegisterField.text, emailRegisterField.text, StringComparison.Ordinal)) :
            !string.Equals(password, confirmPassword, StringComparison.Ordinal)
                ? ("ERROR_PASSWORD_MATCH", () => string.Equals(passwordRegisterField.text, passwordRegisterVerifyField.text, StringComparison.Ordinal)) :
            ((string?)null, (Func<bool>?)null);
        if (problem != null)
        {
            warningRegisterText.text = Labels.Get(problem, true);
            registerWarningGone = gone;
            return;
        }
        warningRegisterText.text = "";
        registerWarningGone = null;
        formInFlight = pnlMailRegister;
        Log.Write("REGISTER");
        // the account's creation hashes the password for a while; the wait panel says the game has not hung
        pnlWait.SetActive(true);
        scene.StartCoroutine(CloudSignIn.RegisterMail(address, password, RegisterCallback));
    }

    public void RegisterCallback(string? error) => OnMainLoop(() =>
    {
        if (!string.IsNullOrEmpty(error)) { DisplayError(error); return; }
        var address = userNameRegisterField.text;
        var password = passwordRegisterField.text;
        // the account exists now: a failed login with it comes back to the login form with the address in it
        emailLoginField.text = address;
        passwordLoginField.text = password;
        formInFlight = pnlMailLogin;
        pnlSignIn.SetActive(false);
        pnlWait.SetActive(true);
        scene.StartCoroutine(CloudSignIn.LoginMail(address, password, SignInCallback));
    });

    public void BackButton()
    {
        pnlMailRegister.SetActive(false);
        pnlSignIn.SetActive(true);
    }

    /// <summary>Leaves the login form for the choice of sign-in, so a player who chose e-mail by mistake is not stuck.</summary>
    public void BackFromLogin()
    {
        pnlMailLogin.SetActive(false);
        pnlSignIn.SetActive(true);
    }

    // ---- the chain after a sign-in ----

    public void SignInCallback(string? error) => OnMainLoop(() =>
    {
        if (CloudSignIn.deviceKeyChanged && !string.IsNullOrEmpty(error)) { AskAboutKey(error); return; }
        if (!string.IsNullOrEmpty(error)) { DisplayError(error); return; }
        formInFlight = null;
        var settings = LocalSettings.Values;
        settings.provider = User.instance.provider;
        settings.email = User.instance.email ?? "";
        LocalSettings.Save();
        _ = CloudSignIn.LoadUser(LoadUserCallback);
    });

    public void LoadUserCallback(string? error) => OnMainLoop(() =>
    {
        if (!string.IsNullOrEmpty(error)) { DisplayError(error); return; }
        _ = CloudSignIn.LoadGame(LoadGameCallback);
    });

    public void LoadGameCallback(string? error)
    {
        if (CloudSignIn.lastLoad is { outcome: LoadOutcome.Damaged } damaged) { OnMainLoop(() => ShowDamage(damaged)); return; }
        if (!string.IsNullOrEmpty(error)) { OnMainLoop(() => DisplayError(error)); return; }
        sceneState = SceneState.ReadyToSwitchScene;
    }

    // ---- a lost device key ----

    /// <summary>The computer's key could not be read: go on with this player's computer account, start a new one, or go back.</summary>
    void AskAboutKey(string told)
    {
        pnlWait.SetActive(false);
        var name = GameSession.Current.gameServices.playerName();
        notice.Show(told, host.textMeasurer,
            (Labels.Get("KeyContinue", name, true), () => KeyChoice(CloudSignIn.ContinueComputerAccount, "continues the computer account")),
            (Labels.Get("KeyFresh", true), () => KeyChoice(CloudSignIn.NewComputerAccount, "starts a new computer account")),
            (Labels.Get("Back", true), () => DisplayError(told)));
        Log.Write("LoginManager: the device key is new to the computer account; the player chooses what to do");
    }

    void KeyChoice(Func<Action<string?>, Task> choice, string what)
    {
        Log.Write("LoginManager: the player " + what);
        pnlWait.SetActive(true);
        _ = choice(SignInCallback);
    }

    // ---- a damaged save ----

    /// <summary>
    /// Says what is damaged and that nothing was changed, and offers the newest earlier save that can be read, a new
    /// game with the damaged one kept aside, or the way back to the choice of sign-in (which writes nothing).
    /// </summary>
    public void ShowDamage(LoadReport report)
    {
        pnlWait.SetActive(false);
        var text = report.error + "\n\n" + (report.restore is { } r
            ? Labels.Get("NOTE_RESTORE_OFFER", r.Summary(), true)
            : Labels.Get("NOTE_NO_RESTORE", true));
        var choices = new List<(string, Action)>();
        if (report.restore is { } entry) choices.Add((Labels.Get("RestoreSave", true), () => RestoreSave(entry)));
        choices.Add((Labels.Get("NewGameKeep", true), StartAnew));
        choices.Add((Labels.Get("Back", true), () => DisplayError(report.error ?? "")));
        notice.Show(text, host.textMeasurer, [.. choices]);
        Log.Write("LoginManager: the saved game is damaged; the player chooses what to do");
    }

    void RestoreSave(SaveEntry entry)
    {
        Log.Write("LoginManager: the player restores the save " + entry.slot);
        pnlWait.SetActive(true);
        _ = CloudSignIn.RestoreSave(entry, keepLive: true, LoadGameCallback);
    }

    void StartAnew()
    {
        Log.Write("LoginManager: the player starts a new game; the damaged one is kept aside");
        pnlWait.SetActive(true);
        _ = CloudSignIn.StartNewKeepingDamaged(LoadGameCallback);
    }

    void WarnLogin(string id, Func<bool> gone)
    {
        warningLoginText.text = Labels.Get(id, true);
        loginWarningGone = gone;
    }

    /// <summary>
    /// Shows a failure where the player was: beside the e-mail form that sent the request, with what they typed
    /// kept but the passwords, or else on the choice of sign-in.
    /// </summary>
    public void DisplayError(string error)
    {
        Log.Write(error);
        pnlWait.SetActive(false);
        var form = formInFlight;
        formInFlight = null;
        if (form != null)
        {
            ShowOnly(form);
            foreach (var f in new[] { passwordLoginField, passwordRegisterField, passwordRegisterVerifyField }) f.text = "";
            if (form == pnlMailLogin) { warningLoginText.text = error; loginWarningGone = null; }
            else { warningRegisterText.text = error; registerWarningGone = null; }
            return;
        }
        txtDesc.text = error;
        txtDesc.color = Theme.Warning;
        pnlSignIn.SetActive(true);
        pnlMailLogin.SetActive(false);
        pnlMailRegister.SetActive(false);
        pnlWait.SetActive(false);
    }

    /// <summary>Runs screen work on the main loop; nothing runs once the scene is gone.</summary>
    void OnMainLoop(Action work) => MainLoop.Post(() => { if (!destroyed) work(); });

    void ShowOnly(Widget panel)
    {
        foreach (var p in new[] { pnlSignIn, pnlWait, pnlMailLogin, pnlMailRegister })
            p.SetActive(p == panel);
    }

    // ---- leaving the game ----

    /// <summary>
    /// From now on closing the window saves the game first (settings too), waits a few seconds for the
    /// writes to land, then quits. Installed once a game has been loaded: before that there is nothing to save.
    /// </summary>
    public static void InstallExitSave(IHost host) => host.runner.closeHandler = quit => SaveAndQuit(host, quit);

    /// <summary>Saves the settings and the game, then quits when the writes have landed or the wait is over.</summary>
    public static void SaveAndQuit(IHost host, Action quit)
    {
        var scene = host.activeScene;
        if (scene == null)
        {
            LocalSettings.Save();
            GameManager.saveGame();
            quit();
            return;
        }
        ExitSave.ThenQuit(scene, quit, () => InstallExitSave(host));
    }

    /// <summary>
    /// Signs the player out and ends the session; the host starts a new one in the login scene, where any account
    /// can sign in and brings its own game. The caller has saved the game; from here closing the window quits at
    /// once, as there is no game to save.
    /// </summary>
    public static void SignOut(IHost host)
    {
        CloudSignIn.SignOut();
        host.runner.closeHandler = null;
        host.EndSession();
    }

    /// <summary>
    /// Signs out an e-mail account whose sign-in the server ended; the login that follows opens the e-mail sign-in
    /// with the account's address, as it does at the next start for an e-mail player.
    /// </summary>
    public static void SignInAgain(IHost host)
    {
        var email = User.instance.email;
        SignOut(host);
        var settings = LocalSettings.Values;
        settings.provider = (int)ProviderId.Email;
        if (!string.IsNullOrEmpty(email)) settings.email = email;
        LocalSettings.Save();
    }
}
