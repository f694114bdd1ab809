using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Core;

namespace Quorvel.Desktop.Tests.EndToEnd;

/// <summary>
/// The real program in a real window over a fresh data directory: the computer's account signs in by itself,
/// the player builds through the construction menu and the map, the window closes, and the next start
/// continues the same game.
/// </summary>
public class EndToEndTests
{
    const string PLACE = """
        scene 2                     # the automatic sign-in and the load lead into the game
        wait 2
        ok                          # the introduction's first three messages
        wait 2
        ok
        wait 2
        ok
        click Hud/BtnMenuConstruction
        click Menus/MenuConstruction/BtnItem0
        tap 230
        click Map/BuildingButtonContainer/BuildingBtn230/BtnYes
        wait 10
        expect count SOLARARRAY 1
        print credits
        """;

    /// <summary>A sandbox whose data directory is empty, as on a computer that never ran the game.</summary>
    static Sandbox Fresh(string name) => Sandbox.WithScreen(name, 1280, 1024);

    static (int exit, string output) Play(Sandbox box, string name, string script)
    {
        var file = box.Path(name + ".sim");
        File.WriteAllText(file, script);
        return box.Run($"--script \"{file}\" --data-dir \"{box.Path("data")}\" --size 1280x720");
    }

    /// <summary>The figure a script printed last: a line holding only a number.</summary>
    static float Printed(string output) =>
        float.Parse(Regex.Matches(output, @"^-?\d+(\.\d+)?\r?$", RegexOptions.Multiline)[^1].Value.Trim(), CultureInfo.InvariantCulture);

    [DisplayFact]
    public void A_solar_array_built_in_one_session_is_there_with_its_cost_paid_in_the_next()
    {
        using var box = Fresh("end-to-end");

        var (exit, output) = Play(box, "place", PLACE);
        Assert.True(exit == 0, output);
        Assert.Contains("Script: done", output);
        Assert.Contains("no saved game, a new game starts", output);
        Assert.Contains("Game saved to database.", output);
        float credits = Printed(output);
        Assert.True(credits < Constants.CREDIT_STARTING, $"the solar array cost nothing: {credits}");
        Assert.Contains("\"provider\":2", File.ReadAllText(Path.Combine(box.Path("data"), "settings.json")));

        var inv = CultureInfo.InvariantCulture;
        (exit, output) = Play(box, "check", $"""
            scene 2
            expect count SOLARARRAY 1
            expect credits {credits.ToString(inv)}
            """);
        Assert.True(exit == 0, output);
        Assert.Contains("User loaded from database.", output);
        Assert.DoesNotContain("a new game starts", output);
    }

    [DisplayFact]
    public void A_failing_script_line_ends_the_run_with_its_message_and_a_failure_code()
    {
        using var box = Fresh("end-to-end-fail");
        var (exit, output) = Play(box, "bad", "scene 2\nexpect level 9\n");
        Assert.Equal(1, exit);
        Assert.Contains("line 2: expected level 9, found 1", output);
    }
}
