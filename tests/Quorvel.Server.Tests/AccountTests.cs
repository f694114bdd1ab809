/*
 * Signs up and signs in through a running server, by e-mail, anonymously and with game services,
 * and compares the error codes with the AuthErrors constants. Each case starts its own server and
 * reaches it through the client's auth service. The folder passed to Client stands for a device:
 * the same folder again is the same device, and without one the client counts as another device.
 * Those cases therefore reuse or edit files in such folders to change who is calling.
 */
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>Sign-in and registration through the server answer with the embedded service's codes.</summary>
public sealed class AccountTests
{
    /// <summary>
    /// Runs a call that has to fail and hands back its code. ThrowsAsync wants exactly
    /// AuthException, so a call that succeeds or fails in another way ends the case here.
    /// </summary>
    static async Task<int> Code(Func<Task> call) => (await Assert.ThrowsAsync<AuthException>(call)).ErrorCode;

    /// <summary>
    /// Goes through refused registrations, then refused sign-ins, and ends with the spellings of an
    /// address that must lead to the same account.
    /// </summary>
    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Registration_and_e_mail_sign_in_refuse_with_the_embedded_codes(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var client = server.Client();
        var auth = client.auth;
        var mail = ServerHost.Mail();
        var created = await auth.CreateUserWithEmailAsync(mail, "secret1");
        Assert.True(DatabasePaths.IsValidUid(created.uid));
        Assert.Null(auth.CurrentUser);   // registering does not sign in

        (string email, string password, int code)[] registrations =
        [
            ("", "secret1", AuthErrors.MISSING_EMAIL),
            (ServerHost.Mail(), "", AuthErrors.MISSING_PASSWORD),
            ("not-an-address", "secret1", AuthErrors.INVALID_EMAIL),
            (ServerHost.Mail(), "five5", AuthErrors.WEAK_PASSWORD),
            (ServerHost.Mail(), new string('x', PasswordHashing.MAX_PASSWORD_LENGTH + 1), AuthErrors.PASSWORD_TOO_LONG),
            (mail.ToUpperInvariant(), "secret1", AuthErrors.EMAIL_IN_USE),
            (mail.Insert(3, "\u200B"), "secret1", AuthErrors.INVALID_EMAIL),    // a look-alike of a taken address
            (mail.Insert(3, "\u202E"), "secret1", AuthErrors.INVALID_EMAIL),
        ];
        // Rows about the password use a fresh address, and rows about the address a good password,
        // so one thing is wrong at a time. The upper-case row shows that letter case does not make
        // a new address.
        foreach (var (email, password, code) in registrations)
            Assert.Equal(code, await Code(() => auth.CreateUserWithEmailAsync(email, password)));

        (string email, string password, int code)[] signIns =
        [
            ("", "secret1", AuthErrors.MISSING_EMAIL),
            (mail, "", AuthErrors.MISSING_PASSWORD),
            ("a@@b", "secret1", AuthErrors.INVALID_EMAIL),
            (ServerHost.Mail(), "secret1", AuthErrors.USER_NOT_FOUND),
            (mail, new string('x', PasswordHashing.MAX_PASSWORD_LENGTH + 1), AuthErrors.PASSWORD_TOO_LONG),
            (mail, "wrong12", AuthErrors.WRONG_PASSWORD),
        ];
        // An unknown address and a wrong password have codes of their own. The single wrong guess
        // must not lock the account, since it signs in again below.
        foreach (var (email, password, code) in signIns)
            Assert.Equal(code, await Code(() => auth.SignInWithEmailAsync(email, password)));

        // one address in composed and decomposed letters is one account
        var accented = "j\u00FCrgen" + Guid.NewGuid().ToString("N")[..8] + "@example.de";
        // Form D splits the u with dots into a plain u and a combining mark. The account must
        // report the composed address and accept it at sign-in, so both forms have to be brought
        // to one before they are stored or compared.
        var again = await auth.CreateUserWithEmailAsync(accented.Normalize(System.Text.NormalizationForm.FormD), "secret1");
        Assert.Equal(accented, again.email);
        Assert.Equal(again.uid, (await auth.SignInWithEmailAsync(accented, "secret1")).uid);

        // Spaces around the address and capitals are dropped before the lookup, and the user
        // returned carries the address as it was registered.
        var user = await auth.SignInWithEmailAsync(" " + mail.ToUpperInvariant() + " ", "secret1");
        Assert.Equal(created.uid, user.uid);
        Assert.Equal(mail, user.email);
        await auth.UpdateProfileAsync(user, "Pilot");
        // The name is read from a new sign-in and not from the object at hand, which shows that
        // the server stored it.
        Assert.Equal("Pilot", (await auth.SignInWithEmailAsync(mail, "secret1")).displayName);
    }

    /// <summary>
    /// Uses up the free attempts with wrong passwords and then sends the right one, which has to be
    /// turned away too.
    /// </summary>
    [Fact]
    public async Task Failed_passwords_in_a_row_slow_the_account_down_even_for_the_right_one()
    {
        await using var server = await ServerHost.StartAsync("sqlite");
        using var client = server.Client();
        var mail = ServerHost.Mail();
        await client.auth.CreateUserWithEmailAsync(mail, "secret1");
        // Each of the FREE_ATTEMPTS failures still answers WRONG_PASSWORD. The delay shows only on
        // the attempt after them.
        for (int i = 0; i < LocalAuthService.FREE_ATTEMPTS; i++)
            Assert.Equal(AuthErrors.WRONG_PASSWORD, await Code(() => client.auth.SignInWithEmailAsync(mail, "wrong12")));
        // the refusal says when to try again, as the embedded service's does
        var locked = await Assert.ThrowsAsync<AuthException>(() => client.auth.SignInWithEmailAsync(mail, "secret1"));
        Assert.Equal(AuthErrors.TOO_MANY_REQUESTS, locked.ErrorCode);
        // A range, because part of the delay may have passed by the time the answer arrives.
        Assert.InRange(locked.RetryAfter, TimeSpan.FromSeconds(1), LocalAuthService.FIRST_DELAY);
    }

    /// <summary>
    /// The anonymous account hangs on a credential file in the device folder. It has to survive a
    /// server restart and must not be reachable from another folder.
    /// </summary>
    [Fact]
    public async Task The_anonymous_account_comes_back_on_the_same_device_only()
    {
        await using var server = await ServerHost.StartAsync("sqlite");
        var device = Path.Combine(server.dir, "device");
        string first;
        // This client is disposed before the restart, so the next one can know the account only
        // from the folder.
        using (var client = server.Client(device)) first = (await client.auth.SignInAnonymouslyAsync()).uid;
        await server.StopAsync();
        await server.StartAsync();
        using (var again = server.Client(device)) Assert.Equal(first, (await again.auth.SignInAnonymouslyAsync()).uid);
        using (var elsewhere = server.Client()) Assert.NotEqual(first, (await elsewhere.auth.SignInAnonymouslyAsync()).uid);

        // a stolen uid without its credential gets nowhere
        var file = Directory.GetFiles(device, "*.anon").Single();
        // The file holds the uid, a space and the credential in base64. The uid is kept and the
        // credential replaced by another of 32 bytes, so the format stays readable.
        File.WriteAllText(file, first + " " + Convert.ToBase64String(new byte[32]));
        using var thief = server.Client(device);
        // The answer must be an error, not a fresh anonymous account that would hide the mismatch.
        Assert.Equal(AuthErrors.INVALID_CREDENTIAL, await Code(() => thief.auth.SignInAnonymouslyAsync()));
    }

    /// <summary>
    /// An account here belongs to a player name together with a device secret: the same pair finds
    /// it again, another name gets its own, and the right device id with a wrong key is refused.
    /// </summary>
    [Fact]
    public async Task Game_services_reach_one_account_per_player_and_device_and_refuse_a_made_up_credential()
    {
        await using var server = await ServerHost.StartAsync("sqlite");
        var deviceDir = Path.Combine(server.dir, "device");
        Directory.CreateDirectory(deviceDir);
        var secret = DeviceSecret.LoadOrCreate(deviceDir);
        var now = DateTimeOffset.UtcNow;
        using var client = server.Client(deviceDir);

        var user = await client.auth.SignInWithGameServicesAsync(GameServicesToken.Create("ada", secret, now));
        Assert.Equal("ada", user.displayName);
        // A newly made token for "ada" must lead to the first account, so the account follows the
        // player and not the single token.
        Assert.Equal(user.uid, (await client.auth.SignInWithGameServicesAsync(GameServicesToken.Create("ada", secret, now))).uid);
        Assert.NotEqual(user.uid, (await client.auth.SignInWithGameServicesAsync(GameServicesToken.Create("bob", secret, now))).uid);

        // an expired code never leaves the device
        Assert.Equal(AuthErrors.INVALID_CREDENTIAL,
            await Code(() => client.auth.SignInWithGameServicesAsync(GameServicesToken.Create("ada", secret, now.AddHours(-1)))));

        // a device that copies the id but not the key is refused
        var otherDir = Path.Combine(server.dir, "other");
        Directory.CreateDirectory(otherDir);
        // The secret file is the device id, a colon and 64 hex digits. Only the id is taken from
        // the real device.
        File.WriteAllText(Path.Combine(otherDir, DeviceSecret.FILE_NAME), secret.deviceId + ":" + new string('0', 64));
        var impostor = DeviceSecret.LoadOrCreate(otherDir);
        // Makes sure the copied id was really loaded. Had LoadOrCreate made a new secret instead,
        // the refusal below would say nothing about a copied id.
        Assert.Equal(secret.deviceId, impostor.deviceId);
        using var other = server.Client(otherDir);
        Assert.Equal(AuthErrors.INVALID_CREDENTIAL,
            await Code(() => other.auth.SignInWithGameServicesAsync(GameServicesToken.Create("ada", impostor, now))));
    }
}
