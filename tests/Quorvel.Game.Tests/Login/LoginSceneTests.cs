/*
 * Drives the real login scene frame by frame on a headless host and checks which panel, message,
 * account call, setting or scene results. A test first scripts its answers (platformAnswer, the
 * delegates on auth, switches on db, LocalSettings.Values), then calls Enter, which runs the scene
 * until its automatic sign-in has settled, then taps and types. The scripted answers must be set
 * before Enter, because the automatic sign-in uses them during that call. Work finished on other
 * threads shows up only as frames run, so results that take time are awaited with Until, ReachGame
 * or Settle.
 */
using System.Text.Json.Nodes;
using Quorvel.Core;

namespace Quorvel.Game.Tests.Login;

/// <summary>
/// Relies on the fixture's defaults: not a first run, the computer's account as the remembered
/// provider, and a platform sign-in that fails with "no local player". Unless a test changes these,
/// Enter makes one failed automatic attempt and leaves the player at the choice of sign-in.
/// </summary>
public class LoginSceneTests : LoginFixture
{
    /// <summary>
    /// Parses the settings from disk on each call, so an assertion on the result shows what was
    /// really saved and not just what LocalSettings.Values holds in memory.
    /// </summary>
    JsonObject SettingsFile() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, LocalSettings.FILE_NAME)))!;

    /// <summary>
    /// Scene 2 is the game. Until throws a TimeoutException after 60 seconds of real time, so a
    /// sign-in that stalls or falls back to the login scene fails here.
    /// </summary>
    void ReachGame() => Until(() => host.Scene.buildNumber == 2);

    // ---- the automatic sign-in and the chain ----

    [Fact]
    public async Task Entry_signs_in_once_by_itself_and_goes_on_to_the_game_with_the_provider_remembered()
    {
        // A null answer means success and replaces the fixture's failing default, without which
        // the chain would stop at the login scene.
        platformAnswer = () => null;
        Enter();
        ReachGame();

        Assert.Equal(1, platformSignIns);
        Assert.Contains("gameServices", auth.calls);
        // The exact list also proves that scene 1 lies between login and game and that no scene
        // was loaded twice.
        Assert.Equal([0, 1, 2], host.scenesLoaded);
        Assert.Equal((int)ProviderId.GameServices, User.instance.provider);
        var settings = SettingsFile();
        Assert.Equal((int)ProviderId.GameServices, (int)settings["provider"]!);
        // The database is new, so these three colonies belong to a fresh game and not to a stored
        // one.
        Assert.Equal(3, Player.instance.colonies.Count);
        // the user node was created for the signed-in account
        Assert.True((await db.GetAsync("users/" + FakeAuth.UID)).Exists);
    }

    /// <summary>
    /// The default platform answer fails, so the scene stays at login and a second attempt could be
    /// seen. Sixty frames at 30 a second are two seconds of play in which the count must stay at 1;
    /// only loading the scene again raises it to 2.
    /// </summary>
    [Fact]
    public void Each_entry_into_the_login_scene_tries_the_automatic_sign_in_again_once()
    {
        Enter();
        Assert.Equal(1, platformSignIns);
        host.Step(60);
        Assert.Equal(1, platformSignIns);

        Reenter();
        Assert.Equal(2, platformSignIns);
    }

    [Fact]
    public void Wait_panel_covers_the_choice_while_the_sign_in_runs()
    {
        // With no answer set, Enter also skips Settle, which would otherwise run into its timeout
        // because the wait panel never goes down.
        platformAnswer = null; // never answers
        Enter();
        Assert.True(M.pnlWait.active);
        host.Tap(M.btnGuest);
        // The button lies under the wait panel, so the tap must not reach it. The fake records a
        // call as soon as it is made, so a missing entry means that no guest sign-in was started.
        Assert.DoesNotContain("anonymous", auth.calls);
    }

    [Fact]
    public async Task Closing_the_window_after_the_load_saves_the_game_before_quitting()
    {
        platformAnswer = () => null;
        Enter();
        ReachGame();
        // Loading a new game writes no player node by itself. This makes the node found after
        // closing proof that the close request caused the save.
        Assert.Null((await db.GetAsync("players/" + FakeAuth.UID)).rawJson);

        host.runner.RequestClose();
        // The quit comes only after the save has finished, which takes frames and real time, so it
        // is awaited and not asserted straight after the request.
        Until(() => host.runner.quitRequested);

        Assert.NotNull((await db.GetAsync("players/" + FakeAuth.UID)).rawJson);
        Assert.Equal(3, (await db.GetAsync("player-colonies/" + FakeAuth.UID)).children.Count);
    }

    /// <summary>
    /// The failed automatic sign-in leaves nobody signed in and no game to save. The quit is
    /// therefore asserted with no frame run in between, unlike the close after a load.
    /// </summary>
    [Fact]
    public void Closing_the_window_before_any_sign_in_quits_at_once()
    {
        Enter();
        host.runner.RequestClose();
        Assert.True(host.runner.quitRequested);
    }

    // ---- e-mail accounts ----

    [Fact]
    public void Email_login_remembers_the_address_and_offers_it_next_time()
    {
        Enter();
        host.Tap(M.btnMail);
        Assert.True(M.pnlMailLogin.active);
        Assert.False(M.pnlSignIn.active);
        Type(M.emailLoginField, "pilot@example.org");
        Type(M.passwordLoginField, "secret1");
        host.Tap(M.btnLogin);
        ReachGame();

        // The fake logs address and password in the call text, so this one entry checks that both
        // fields reached the service unchanged.
        Assert.Contains("email pilot@example.org secret1", auth.calls);
        var settings = SettingsFile();
        Assert.Equal((int)ProviderId.Email, (int)settings["provider"]!);
        Assert.Equal("pilot@example.org", (string)settings["email"]!);

        // an e-mail player comes back to the login form, not to the computer's account
        Reenter();
        Assert.True(M.pnlMailLogin.active);
        Assert.Equal("pilot@example.org", M.emailLoginField.text);
        // The count is still the 1 from the first Enter: the remembered e-mail provider kept the
        // second entry from starting a platform sign-in.
        Assert.Equal(1, platformSignIns);
    }

    /// <summary>
    /// Provider None has two meanings, told apart by the first-run flag: on a first run the
    /// automatic sign-in is tried, later it stands for a player who signed out and must be asked.
    /// In the automatic rows the default answer fails, which is why the choice panel is still what
    /// shows at the end.
    /// </summary>
    [Theory]
    [InlineData(ProviderId.None, true, true, "pnlSignIn")]
    [InlineData(ProviderId.None, false, false, "pnlSignIn")] // signed out: the player is asked
    [InlineData(ProviderId.GameServices, false, true, "pnlSignIn")]
    [InlineData(ProviderId.Anonymous, false, false, "pnlSignIn")]
    [InlineData(ProviderId.Email, false, false, "pnlMailLogin")]
    public void The_remembered_provider_decides_the_way_back_in(ProviderId last, bool firstRun, bool automatic, string shown)
    {
        // The host's session already exists here, but the login scene reads these values only once
        // it is entered, so they must be changed before Enter.
        LocalSettings.Values.isFirstRun = firstRun;
        LocalSettings.Values.provider = (int)last;
        LocalSettings.Values.email = last == ProviderId.Email ? "pilot@example.org" : "";
        Enter();
        Assert.Equal(automatic ? 1 : 0, platformSignIns);
        Assert.True(host.Scene.Get(shown).active);
        if (last == ProviderId.Email) Assert.Equal("pilot@example.org", M.emailLoginField.text);
    }

    [Fact]
    public void Registration_creates_the_account_and_then_logs_in_with_it()
    {
        Enter();
        host.Tap(M.btnMail);
        host.Tap(M.btnGoRegister);
        Assert.True(M.pnlMailRegister.active);
        // Despite its name, userNameRegisterField takes the address, and emailRegisterField takes
        // its confirmation. The two must match exactly or nothing is sent.
        Type(M.userNameRegisterField, "new@example.org");
        Type(M.emailRegisterField, "new@example.org");
        Type(M.passwordRegisterField, "Secret1");
        Type(M.passwordRegisterVerifyField, "Secret1");
        host.Tap(M.btnRegister);
        ReachGame();

        // Comparing whole lists checks the order and that nothing is sent twice: the account is
        // created, its profile is updated, and then a separate login uses the same address and
        // password.
        Assert.Equal(["create new@example.org Secret1", "profile", "email new@example.org Secret1"],
            auth.calls.Where(c => c != "gameServices").ToList());
    }

    [Fact]
    public void Tab_goes_through_the_fields_of_the_form_shown_in_order_and_round_and_Shift_Tab_back()
    {
        Enter();
        host.Tap(M.btnMail);
        // with no field focused, Tab starts at the first
        host.PressKey(Key.Tab);
        Assert.Same(M.emailLoginField, host.runner.ui.focused);
        host.TypeText("pilot@example.org");
        host.PressKey(Key.Tab);
        Assert.Same(M.passwordLoginField, host.runner.ui.focused);
        host.TypeText("secret1");
        // the login form has two fields: the next after the last is the first again
        host.PressKey(Key.Tab);
        Assert.Same(M.emailLoginField, host.runner.ui.focused);
        host.PressKey(Key.BackTab);
        Assert.Same(M.passwordLoginField, host.runner.ui.focused);
        // Typing goes to the focused field, so these texts confirm that the focus moves were real
        // and that moving back and forth changed neither field.
        Assert.Equal(("pilot@example.org", "secret1"), (M.emailLoginField.text, M.passwordLoginField.text));

        // the registration form's four, with the login form's hidden ones left out
        host.Tap(M.btnGoRegister);
        InputField[] order = [M.userNameRegisterField, M.emailRegisterField, M.passwordRegisterField, M.passwordRegisterVerifyField];
        // Going backwards into a newly shown form starts at its last field. The loop below then
        // begins with a Tab from that last field, so its first pass checks the wrap to the first
        // field and the other three check the order.
        host.PressKey(Key.BackTab);
        Assert.Same(order[^1], host.runner.ui.focused);
        foreach (var field in order)
        {
            host.PressKey(Key.Tab);
            Assert.Same(field, host.runner.ui.focused);
        }
    }

    [Fact]
    public void Password_fields_show_dots_only()
    {
        Enter();
        host.Tap(M.btnMail);
        host.Tap(M.passwordLoginField);
        host.TypeText("hunter2");
        Assert.Equal("hunter2", M.passwordLoginField.text);
        // The field keeps the real text while the drawn component holds one dot per character,
        // here 7 for "hunter2".
        Assert.Equal(new string(InputField.PASSWORD_DOT, 7), M.passwordLoginField.TextComponent.text);
    }

    public static TheoryData<string, string, string, string, string> RegisterChecks => new()
    {
        // address, its confirmation, password, its confirmation, the first check that fails
        { "", "", "", "", "ERROR_MISSING_EMAIL" },
        { "", "a@b.org", "secret", "secret", "ERROR_MISSING_EMAIL" },
        { "a@b.org", "a@b.org", "", "", "ERROR_MISSING_PASSWORD" },
        { "a@b.org", "x@b.org", "", "", "ERROR_MISSING_PASSWORD" },
        { "a@b.org", "x@b.org", "secret", "other", "ERROR_EMAIL_MATCH" },
        { "a@b.org", "A@b.org", "secret", "secret", "ERROR_EMAIL_MATCH" },
        { "a@b.org", "a@b.org", "secret", "Secret", "ERROR_PASSWORD_MATCH" },
    };

    [Theory, MemberData(nameof(RegisterChecks))]
    public void Registration_form_checks_its_fields_in_order_and_sends_nothing(string address, string confirm, string password, string verify, string expected)
    {
        Enter();
        M.ShowSignInMail();
        M.ShowSignInMailRegister();
        Type(M.userNameRegisterField, address);
        Type(M.emailRegisterField, confirm);
        Type(M.passwordRegisterField, password);
        Type(M.passwordRegisterVerifyField, verify);
        host.Tap(M.btnRegister);
        // The extra frames show that the warning stays while the fault remains, and give a wrongly
        // sent request time to appear in the call log.
        host.Step(5);

        Assert.Equal(L(expected), M.warningRegisterText.text);
        Assert.True(M.pnlMailRegister.active);
        Assert.False(M.pnlWait.active);
        Assert.DoesNotContain(auth.calls, c => c.StartsWith("create", StringComparison.Ordinal));
    }

    /// <summary>
    /// With both fields empty the address is reported first, so the player gets one warning at a
    /// time.
    /// </summary>
    [Theory]
    [InlineData("", "secret", "ERROR_MISSING_EMAIL")]
    [InlineData("", "", "ERROR_MISSING_EMAIL")]
    [InlineData("a@b.org", "", "ERROR_MISSING_PASSWORD")]
    public void Login_form_checks_its_fields_and_sends_nothing(string address, string password, string expected)
    {
        Enter();
        host.Tap(M.btnMail);
        Type(M.emailLoginField, address);
        Type(M.passwordLoginField, password);
        host.Tap(M.btnLogin);
        host.Step(5);

        Assert.Equal(L(expected), M.warningLoginText.text);
        Assert.True(M.pnlMailLogin.active);
        Assert.DoesNotContain(auth.calls, c => c.StartsWith("email", StringComparison.Ordinal));
    }

    [Fact]
    public void Enter_sends_a_form_and_Escape_leaves_it()
    {
        Enter();
        host.Tap(M.btnMail);
        host.PressKey(Key.Escape);
        Assert.True(M.pnlSignIn.active);

        host.Tap(M.btnMail);
        host.Tap(M.passwordLoginField);
        host.TypeText("secret1");
        // Set directly and not typed, so that the focus stays in the password field and Enter is
        // pressed from there.
        M.emailLoginField.text = "pilot@example.org";
        host.PressKey(Key.Enter);
        Until(() => auth.calls.Contains("email pilot@example.org secret1"));
    }

    [Fact]
    public void The_forms_lead_back_to_the_choice_of_sign_in()
    {
        Enter();
        host.Tap(M.btnMail);
        host.Tap(M.btnLoginBack);
        Assert.True(M.pnlSignIn.active);
        Assert.False(M.pnlMailLogin.active);

        host.Tap(M.btnMail);
        host.Tap(M.btnGoRegister);
        // Back from the registration form goes straight to the choice of sign-in, without stopping
        // at the login form it was opened from.
        host.Tap(M.btnBack);
        Assert.True(M.pnlSignIn.active);
        Assert.False(M.pnlMailRegister.active);
    }

    // ---- errors in the description line ----

    public static TheoryData<string, string> ServiceFailures => new()
    {
        // which service answers how, and the message the player reads
        { "platform fails", "ERROR_SIGNIN_NO_INTERNET" },
        { "gameServices cancel", "ERROR_SIGNIN_CANCELLED" },
        { "gameServices fault", "ERROR_SIGNIN_NO_INTERNET" },
        { "anonymous cancel", "ERROR_SIGNIN_CANCELLED" },
        { "anonymous fault", "ERROR_SIGNIN_NO_INTERNET" },
        { "email 11", "ERROR_INVALID_EMAIL" },
        { "email 12", "ERROR_WRONG_PASSWORD" },
        { "email 14", "ERROR_USER_NOTFOUND" },
        { "email 39", "ERROR_LOCKED_OUT" },
        { "email fault", "ERROR_LOGIN" },
        { "create 8", "ERROR_EMAIL_INUSE" },
        { "create 23", "ERROR_WEAK_PASSWORD" },
        { "create 99", "ERROR_REGISTER" },
        { "profile fault", "ERROR_REGISTER" },
        // the game's own file: which file and why, never a connection
        { "read users", "ERROR_LOAD_LOCAL" },
        { "read players", "ERROR_LOAD_LOCAL" },
    };

    /// <summary>
    /// The failure text is two words: the service, then how it answers. "email 12" makes the e-mail
    /// login refuse with code 12, and "read players" makes database reads under that prefix fail.
    /// The test arms that one failure, walks the player to the action that meets it, and checks
    /// where the player ends up and what is shown.
    /// </summary>
    [Theory, MemberData(nameof(ServiceFailures))]
    public void A_service_failure_ends_where_the_player_was_with_its_message(string failure, string expected)
    {
        var parts = failure.Split(' ');
        // Words that are neither cancel, fault nor a number ("fails", "users", "players") fall
        // through to a succeeding answer, which the platform and read cases never use.
        Func<Task<AuthUser>> how = parts[1] switch
        {
            "cancel" => FakeAuth.Cancel(),
            "fault" => FakeAuth.Fault(),
            var code when int.TryParse(code, out var c) => FakeAuth.Refuse(c),
            _ => () => Task.FromResult(auth.account),
        };
        switch (parts[0])
        {
            // Nothing to arm, as the fixture's platform answer already fails.
            case "platform": break;
            // The platform step must succeed here, or the account service would not be asked and
            // its failure would not be met.
            case "gameServices": auth.gameServices = how; platformAnswer = () => null; break;
            case "anonymous": auth.anonymous = how; break;
            case "email": auth.email = how; break;
            case "create": auth.create = how; break;
            case "profile": auth.profile = () => Task.FromException(new IOException("profile")); break;
            // Matches by the start of the path: "players" fails players/… but not
            // player-colonies/…, so just the intended node breaks.
            case "read": db.failReadsUnder = parts[1]; break;
        }
        Enter();
        // These two fail during the automatic sign-in, which has already settled when Enter
        // returns. The other cases need a tap to reach their failing step; the read cases sign in
        // as guest successfully and then fail on loading.
        if (parts[0] == "platform" || parts[0] == "gameServices") Assert.Equal(1, platformSignIns);
        else if (parts[0] is "anonymous" or "read") host.Tap(M.btnGuest);
        else
        {
            host.Tap(M.btnMail);
            if (parts[0] == "email")
            {
                Type(M.emailLoginField, "pilot@example.org");
                Type(M.passwordLoginField, "wrong1");
                host.Tap(M.btnLogin);
            }
            else
            {
                host.Tap(M.btnGoRegister);
                // Address and password each match their confirmation, so the form's own checks
                // pass and the failure can come only from the service.
                foreach (var f in new[] { M.userNameRegisterField, M.emailRegisterField }) Type(f, "pilot@example.org");
                foreach (var f in new[] { M.passwordRegisterField, M.passwordRegisterVerifyField }) Type(f, "secret1");
                host.Tap(M.btnRegister);
            }
        }
        Settle();

        // Settle also returns when the scene has moved on, so this check is what tells a failure
        // shown at login from a sign-in that went through.
        Assert.Equal(0, host.Scene.buildNumber);
        Assert.False(M.pnlWait.active);
        if (parts[0] is "email" or "create" or "profile")
        {
            // an e-mail form's failure comes back beside that form, with the address kept and the passwords gone
            var (form, warning, address) = parts[0] == "email"
                ? (M.pnlMailLogin, M.warningLoginText, M.emailLoginField)
                : (M.pnlMailRegister, M.warningRegisterText, M.userNameRegisterField);
            Assert.True(form.active);
            Assert.False(M.pnlSignIn.active);
            Assert.Equal(AuthMessages.Text(expected, null), warning.text);
            Assert.Equal("pilot@example.org", address.text);
            if (parts[0] != "email") Assert.Equal("pilot@example.org", M.emailRegisterField.text);
            // The password fields of both forms are emptied, not just those of the form that
            // failed.
            Assert.All(new[] { M.passwordLoginField, M.passwordRegisterField, M.passwordRegisterVerifyField }, f => Assert.Equal("", f.text));
            return;
        }
        // the label, any wait filled in; one that names a file and a reason is matched with them as wildcards
        if (expected.StartsWith("ERROR_LOAD_LOCAL", StringComparison.Ordinal))
            Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(L(expected)).Replace("XX0", ".+").Replace("XX1", ".+") + "$", M.txtDesc.text);
        else Assert.Equal(AuthMessages.Text(expected, null), M.txtDesc.text);
        // Failures outside the e-mail forms return to the choice of sign-in and use its
        // description line instead of a form's warning.
        Assert.True(M.pnlSignIn.active);
        Assert.False(M.pnlMailLogin.active || M.pnlMailRegister.active);
        // the player can try again from here
        Assert.True(M.btnGuest.activeInHierarchy);
    }

    [Fact]
    public void A_refused_login_can_be_sent_again_with_only_the_password_typed()
    {
        auth.email = FakeAuth.Refuse(12);
        Enter();
        host.Tap(M.btnMail);
        Type(M.emailLoginField, "pilot@example.org");
        Type(M.passwordLoginField, "wrong1");
        host.Tap(M.btnLogin);
        Settle();
        Assert.Equal(AuthMessages.Text("ERROR_WRONG_PASSWORD", null), M.warningLoginText.text);

        // An unset delegate makes the fake succeed, so the second attempt goes through.
        auth.email = null;
        Type(M.passwordLoginField, "secret1");
        host.Tap(M.btnLogin);
        ReachGame();
        // The second entry carries the address although only the password was typed again, which
        // proves the refused form kept it.
        Assert.Equal(["email pilot@example.org wrong1", "email pilot@example.org secret1"],
            auth.calls.Where(c => c.StartsWith("email", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void A_field_warning_goes_once_the_field_is_put_right()
    {
        Enter();
        host.Tap(M.btnMail);
        Type(M.emailLoginField, "");
        host.Tap(M.btnLogin);
        Assert.Equal(L("ERROR_MISSING_EMAIL"), M.warningLoginText.text);
        Type(M.emailLoginField, "pilot@example.org");
        // The warning is cleared by the scene's tick and not by the edit, so one frame must pass
        // before the check.
        host.Step();
        Assert.Equal("", M.warningLoginText.text);

        // a mismatch stays until the two fields agree
        host.Tap(M.btnGoRegister);
        // The passwords agree and nothing is empty, which leaves the differing addresses as the
        // only fault.
        foreach (var (f, text) in new[] { (M.userNameRegisterField, "a@b.org"), (M.emailRegisterField, "x@b.org"), (M.passwordRegisterField, "secret"), (M.passwordRegisterVerifyField, "secret") })
            Type(f, text);
        host.Tap(M.btnRegister);
        Assert.Equal(L("ERROR_EMAIL_MATCH"), M.warningRegisterText.text);
        // One character short of a match: a mere edit must not clear the warning, only agreement
        // between the two fields.
        Type(M.emailRegisterField, "a@b.or");
        host.Step();
        Assert.Equal(L("ERROR_EMAIL_MATCH"), M.warningRegisterText.text);
        Type(M.emailRegisterField, "a@b.org");
        host.Step();
        Assert.Equal("", M.warningRegisterText.text);
    }

    [Fact]
    public async Task A_completion_from_another_thread_waits_for_the_main_loop()
    {
        Enter();
        // Remembered because the failed automatic sign-in has already put its message on this
        // line, so it is not empty.
        var before = M.txtDesc.text;
        // The callback has fully returned before the next check, so a text written directly from
        // the other thread would be caught there. The message may appear only with the following
        // frame.
        await Task.Run(() => M.SignInCallback("Something went wrong"));
        Assert.Equal(before, M.txtDesc.text);
        host.Step();
        Assert.Equal("Something went wrong", M.txtDesc.text);
    }

    [Fact]
    public void Unavailable_services_still_activate_the_scene_and_the_sign_in_fails_on_its_own()
    {
        // The host was built before this was set, so it is Enter that hands the check to the
        // running session. Enter returning at all shows that the scene became active despite the
        // "missing" answer.
        servicesCheck = () => Task.FromResult<string?>("missing");
        auth.gameServices = FakeAuth.Fault();
        platformAnswer = () => null;
        Enter();
        Assert.Equal(1, platformSignIns);
        Assert.Equal(L("ERROR_SIGNIN_NO_INTERNET"), M.txtDesc.text);
    }

    // ---- the connection panel ----

    [Fact]
    public void No_connection_panel_shows_after_twenty_lost_ticks_and_hides_on_return()
    {
        // 50 frames a second: one tick a frame
        Enter(framesPerSecond: 50);
        Assert.False(M.pnlConnection.active);
        // The text is already in place while the panel is hidden.
        Assert.Equal(L("ERROR_NO_CONNECTION"), M.pnlConnection.Child<Text>("Text").text);

        db.SetConnected(false);
        // Twenty ticks without a connection are still tolerated and the twenty-first shows the
        // panel. The count holds only at one tick a frame, hence the 50 frames a second.
        host.Step(20);
        Assert.False(M.pnlConnection.active);
        host.Step();
        Assert.True(M.pnlConnection.active);
        host.Step(10);
        Assert.True(M.pnlConnection.active);

        db.SetConnected(true);
        // There is no such delay on the way back: the first tick with a connection hides the
        // panel.
        host.Step();
        Assert.False(M.pnlConnection.active);
    }

    // ---- the first run ----

    [Theory]
    [InlineData("German", "DEU")]
    [InlineData("Turkish", "TUR")]
    [InlineData("Japanese", "ENG")]
    public void First_run_takes_the_language_of_the_system_before_any_text_is_shown(string system, string code)
    {
        // Overrides the fixture's later-run default, without which the system's language would be
        // ignored.
        LocalSettings.Values.isFirstRun = true;
        Enter(system);

        Assert.False(LocalSettings.Values.isFirstRun);
        Assert.Equal(code, LocalSettings.Values.language);
        // The expected text comes straight from the language file and not through Labels, so
        // labels loaded in the wrong language cannot make both sides agree. For Japanese, which
        // falls back to ENG, that is the English file.
        var labels = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Langs", $"Lang_{code}.json")))!["list"]!;
        var guest = labels.First(l => (string)l!["ID"]! == "Guest")!["VL"]!.ToString();
        Assert.Equal(guest, M.txtGuest.text);
    }

    [Fact]
    public void A_later_run_keeps_the_chosen_language()
    {
        // The first-run flag stays false, so the German system must not replace the stored choice.
        LocalSettings.Values.language = "FRA";
        Enter("German");
        Assert.Equal("FRA", LocalSettings.Values.language);
    }
}
