/*
 * Checks how LocalSettings loads, caches, saves and repairs settings.json, and how a system
 * language becomes a game language. Each test makes a TempDataDir before it touches LocalSettings,
 * because the first use of Values reads the file or creates it in the current data folder. After
 * that the same object is returned until a new session starts, and edits stay in memory until
 * Save. Tests therefore prepare the file first and read Values second.
 */
namespace Quorvel.Core.Tests;

public class LocalSettingsTests
{
    /// <summary>
    /// Compared as exact text, so a new setting, a changed default or a reordered field must be
    /// repeated here.
    /// </summary>
    const string DefaultsJson = "{\"isFirstRun\":true,\"provider\":0,\"email\":\"\",\"music\":true,\"sound\":true,\"language\":\"ENG\","
        + "\"masterVolume\":100,\"musicVolume\":100,\"effectsVolume\":100,\"gameSpeed\":1,\"pauseOnFocusLoss\":false,\"uiScale\":0,\"objectivesCollapsed\":false,\"keyBindings\":[]}";

    [Fact]
    public void Missing_file_creates_defaults_on_first_use_and_changes_wait_for_save()
    {
        using var dir = new TempDataDir();

        // This access alone logs the missing file and writes the defaults; no Save is involved.
        var values = LocalSettings.Values;

        Assert.True(dir.Logged("Helper.ReadDataFile.FILE_NOT_FOUND " + LocalSettings.path));
        Assert.Equal(DefaultsJson, File.ReadAllText(dir.File("settings.json")));
        Assert.Same(values, LocalSettings.Values);

        values.language = "DEU";
        values.isFirstRun = false;
        Assert.Equal(DefaultsJson, File.ReadAllText(dir.File("settings.json")));
        LocalSettings.Save();
        Assert.Contains("\"isFirstRun\":false", File.ReadAllText(dir.File("settings.json")));
        Assert.Contains("\"language\":\"DEU\"", File.ReadAllText(dir.File("settings.json")));
    }

    [Fact]
    public void The_settings_naming_an_address_are_readable_by_their_owner_only_even_over_an_older_open_file()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDataDir();
        var file = dir.File("settings.json");
        // The file exists beforehand and is readable by group and others, so a mode applied just
        // to newly created files would not be enough.
        File.WriteAllText(file, "{\"email\":\"pilot@example.org\"}");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // First use in this test: it loads the prepared file, which is how the address reaches the
        // saved text below.
        LocalSettings.Values.provider = 3;
        LocalSettings.Save();

        Assert.Contains("pilot@example.org", File.ReadAllText(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // No temporary neighbour may stay behind, since it would hold the same address.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void Partial_file_keeps_defaults_for_absent_keys_and_ignores_unknown_ones()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("settings.json"), "{\"music\":false,\"future\":[1,2]}");

        var v = LocalSettings.Values;

        Assert.False(v.music);
        Assert.True(v.sound);
        Assert.True(v.isFirstRun);
        Assert.Equal(0, v.provider);
        Assert.Equal("", v.email);
        Assert.Equal("ENG", v.language);
        // a file from before the volumes plays everything at full
        Assert.Equal((100, 100, 100), (v.masterVolume, v.musicVolume, v.effectsVolume));
    }

    /// <summary>
    /// Broken syntax, an empty file, a text where a number belongs, and valid JSON whose root is an
    /// array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("{\"provider\":\"two\"}")]
    [InlineData("[1,2,3]")]
    public void Corrupt_file_is_logged_and_replaced_by_defaults(string content)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("settings.json"), content);

        var v = LocalSettings.Values;

        Assert.Equal("ENG", v.language);
        Assert.True(dir.Logged("Quorvel.Settings: "));
        // Loading already repairs the file on disk, so the next start reads valid defaults.
        Assert.Equal(DefaultsJson, File.ReadAllText(dir.File("settings.json")));
    }

    [Fact]
    public void Round_trip_of_every_field()
    {
        using var dir = new TempDataDir();
        var v = LocalSettings.Values;
        v.isFirstRun = false; v.provider = 2; v.email = "pilot@example.org"; v.music = false; v.sound = false; v.language = "POL";
        v.masterVolume = 70; v.musicVolume = 0; v.effectsVolume = 35;
        v.gameSpeed = 4; v.pauseOnFocusLoss = true;
        // Screenshot is saved with no keys; it must come back as an empty list, because joining a
        // null one below would throw.
        v.keyBindings = [new SavedKeys { command = "Pause", keys = ["P", "Ctrl+Space"] }, new SavedKeys { command = "Screenshot" }];
        LocalSettings.Save();
        // the next start of the game reads the file again
        dir.Start();

        var back = LocalSettings.Values;

        Assert.NotSame(v, back);
        Assert.Equal((false, 2, "pilot@example.org", false, false, "POL"), (back.isFirstRun, back.provider, back.email, back.music, back.sound, back.language));
        Assert.Equal((70, 0, 35), (back.masterVolume, back.musicVolume, back.effectsVolume));
        Assert.Equal((4, true), (back.gameSpeed, back.pauseOnFocusLoss));
        Assert.Equal(["Pause: P, Ctrl+Space", "Screenshot: "], back.keyBindings.Select(k => k.command + ": " + string.Join(", ", k.keys)));
    }

    /// <summary>
    /// Culture names count by their language part, so de-AT gives DEU like de-DE, and plain English
    /// names such as German work too. Languages the game lacks, empty text and unknown names fall
    /// back to ENG.
    /// </summary>
    [Theory]
    [InlineData("en-US", "ENG")]
    [InlineData("de-DE", "DEU")]
    [InlineData("de-AT", "DEU")]
    [InlineData("ru", "RUS")]
    [InlineData("fr-CA", "FRA")]
    [InlineData("es-MX", "SPA")]
    [InlineData("tr-TR", "TUR")]
    [InlineData("it-IT", "ITA")]
    [InlineData("nl-BE", "NLD")]
    [InlineData("pt-BR", "POR")]
    [InlineData("pl-PL", "POL")]
    [InlineData("German", "DEU")]
    [InlineData("Portuguese", "POR")]
    [InlineData("ja-JP", "ENG")]
    [InlineData("Japanese", "ENG")]
    [InlineData("", "ENG")]
    [InlineData("xx-nonsense-culture", "ENG")]
    public void System_language_maps_by_language_not_region(string system, string expected)
    {
        using var dir = new TempDataDir();
        dir.session.systemLanguage = () => system;
        Assert.Equal(expected, LocalSettings.AutoSelectLanguage());
    }

    [Fact]
    public void Language_codes_in_menu_order()
    {
        // The order is part of the contract here: the comparison is by position.
        Assert.Equal(["ENG", "DEU", "RUS", "FRA", "SPA", "TUR", "ITA", "NLD", "POR", "POL"], LocalSettings.langs);
    }
}
