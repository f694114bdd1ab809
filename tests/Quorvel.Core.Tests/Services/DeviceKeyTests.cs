using System.Text;

namespace Quorvel.Core.Tests;

/// <summary>
/// The computer's own account across starts whose key file was damaged: one broken copy is mended from the other
/// without a word; with both broken, the sign-in asks, and going on reaches the same account and its game.
/// </summary>
public class DeviceKeyTests : IDisposable
{
    readonly ServicesFixture f = new();
    string uid = "";

    public DeviceKeyTests() => f.dir.session.gameServices.playerName = () => "captain";

    public void Dispose() => f.Dispose();

    string KeyFile => f.dir.File(DeviceSecret.FILE_NAME);
    string CopyFile => f.dir.File(DeviceSecret.COPY_NAME);

    /// <summary>A new start of the game over the same folder: a new session, platform client and file.</summary>
    void NewStart()
    {
        f.dir.Start(f.time).gameServices.playerName = () => "captain";
        Labels.LoadFromDictionary(ServicesFixture.MessageIds.Select(id => new KeyValuePair<string, string>(id, id)));
        f.Reopen();
    }

    /// <summary>The computer's sign-in as a start makes it: the platform's (which reads the key), then the account's.</summary>
    async Task<string?> SignIn()
    {
        var platform = await ServicesFixture.Call(cb => GameServicesHandler.SignIn(cb));
        if (platform != null) return "platform: " + platform;
        return await ServicesFixture.Call(cb => CloudSignIn.GameServices(cb, GameServicesHandler.authCode, GameServicesHandler.email));
    }

    /// <summary>The first start: the computer's account is made and its game saved.</summary>
    async Task FirstStart()
    {
        Assert.Null(await SignIn());
        uid = User.instance.uid;
        Player.instance.SetDefault();
        Player.instance.level = 9;
        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(10)));
    }

    // the ways a key file is found broken; "tolerated" ones still hold the same key and are read as it
    public static TheoryData<string, bool> Variants => new()
    {
        { "missing", false },
        { "empty", false },
        { "white space only", false },
        { "last character cut", false },
        { "first character cut", false },
        { "cut in half", false },
        { "a letter that is no hex digit", false },
        { "garbage bytes", false },
        { "a folder in its place", false },
        { "upper-cased hex", true },
        { "CRLF line end", true },
        { "byte-order mark", true },
    };

    static void Break(string file, string how)
    {
        var text = File.Exists(file) ? File.ReadAllText(file) : "";
        switch (how)
        {
            case "missing": File.Delete(file); return;
            case "empty": text = ""; break;
            case "white space only": text = "  \n\t"; break;
            case "last character cut": text = text[..^1]; break;
            case "first character cut": text = text[1..]; break;
            case "cut in half": text = text[..(text.Length / 2)]; break;
            case "a letter that is no hex digit": text = text[..40] + "g" + text[41..]; break;
            case "garbage bytes":
                File.WriteAllBytes(file, [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x0A, 0x3A, 0x3A]);
                return;
            case "a folder in its place":
                File.Delete(file);
                Directory.CreateDirectory(file);
                return;
            case "upper-cased hex": text = text.ToUpperInvariant(); break;
            case "CRLF line end": text += "\r\n"; break;
            case "byte-order mark":
                File.WriteAllBytes(file, [.. Encoding.UTF8.GetPreamble(), .. Encoding.ASCII.GetBytes(text)]);
                return;
            default: throw new ArgumentException(how);
        }
        File.WriteAllText(file, text);
    }

    [Theory, MemberData(nameof(Variants))]
    public async Task One_broken_copy_is_mended_from_the_other_and_the_account_signs_in_by_itself(string how, bool tolerated)
    {
        await FirstStart();
        var good = File.ReadAllText(KeyFile);
        Break(KeyFile, how);

        NewStart();
        Assert.Null(await SignIn());

        Assert.Equal(uid, User.instance.uid);
        Assert.False(CloudSignIn.deviceKeyChanged);
        if (how == "a folder in its place") return;   // nothing can be written over a folder; the copy serves
        Assert.Equal(good.ToLowerInvariant(), tolerated ? File.ReadAllText(KeyFile).Trim().TrimStart('\uFEFF').ToLowerInvariant() : File.ReadAllText(KeyFile));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
    }

    [Theory, MemberData(nameof(Variants))]
    public async Task With_both_copies_broken_the_sign_in_asks_and_going_on_reaches_the_same_account_and_game(string how, bool tolerated)
    {
        await FirstStart();
        Break(KeyFile, how);
        Break(CopyFile, how);

        NewStart();
        var error = await SignIn();

        if (how == "a folder in its place")
        {
            // no key can be written where a folder stands: the sign-in fails and says so, and no account is made
            Assert.StartsWith("platform: ", error);
            Assert.Equal("", User.instance.uid);
            return;
        }
        if (tolerated)
        {
            // the same key written another way is the same key
            Assert.Null(error);
            Assert.Equal(uid, User.instance.uid);
            return;
        }
        Assert.True(CloudSignIn.deviceKeyChanged);
        Assert.Equal("NOTE_KEY_LOST", error);
        Assert.NotEqual(uid, User.instance.uid);

        Assert.Null(await ServicesFixture.Call(CloudSignIn.ContinueComputerAccount));
        Assert.Equal(uid, User.instance.uid);
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(9, Player.instance.level);

        // from now on the new key is the account's: the next start signs in by itself
        NewStart();
        Assert.Null(await SignIn());
        Assert.Equal(uid, User.instance.uid);
    }

    [Fact]
    public async Task Starting_a_new_account_instead_leaves_the_earlier_one_and_later_starts_sign_into_the_new_one()
    {
        await FirstStart();
        Break(KeyFile, "garbage bytes");
        Break(CopyFile, "missing");
        NewStart();
        Assert.Equal("NOTE_KEY_LOST", await SignIn());

        Assert.Null(await ServicesFixture.Call(CloudSignIn.NewComputerAccount));
        var fresh = User.instance.uid;
        Assert.NotEqual(uid, fresh);
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(LoadOutcome.NewGame, CloudSignIn.lastLoad!.outcome);

        NewStart();
        Assert.Null(await SignIn());
        Assert.Equal(fresh, User.instance.uid);
        Assert.False(CloudSignIn.deviceKeyChanged);
    }

    [Fact]
    public async Task Another_user_of_this_computer_gets_an_account_of_their_own_without_a_question()
    {
        await FirstStart();
        File.Delete(KeyFile);
        File.Delete(CopyFile);
        NewStart();
        f.dir.session.gameServices.playerName = () => "first mate";

        Assert.Null(await SignIn());
        Assert.NotEqual(uid, User.instance.uid);
    }

    [Fact]
    public async Task The_key_and_its_copy_are_written_whole_readable_by_their_owner_only()
    {
        await FirstStart();
        Assert.Equal(File.ReadAllText(KeyFile), File.ReadAllText(CopyFile));
        Assert.Matches("^[0-9a-f]{32}:[0-9a-f]{64}$", File.ReadAllText(KeyFile));
        Assert.Empty(Directory.GetFiles(f.dir.path, "*.tmp"));
        if (!OperatingSystem.IsWindows())
            foreach (var file in new[] { KeyFile, CopyFile })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }
}
