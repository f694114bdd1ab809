/*
 * Collects a session's log lines through a sink while a headless game plays, then has AssertQuiet
 * check them for text markup and repeated talk of sound. One case steps a host from the login
 * scene into play, the other runs a long script.
 */
using System.Text.RegularExpressions;
using Quorvel.Core;

namespace Quorvel.Game.Tests;

/// <summary>What a player's terminal shows on an ordinary start and the first sets: plain lines, and the missing sound device said once.</summary>
public sealed class StartLogTests
{
    /// <summary>
    /// The word boundary ends the tag name, so a br tag is not taken for b.
    /// </summary>
    static readonly Regex Markup = new(@"</?(color|b|i|size)\b[^>]*>", RegexOptions.IgnoreCase);
    static readonly Regex AboutSound = new(@"sound|audio", RegexOptions.IgnoreCase);

    static void AssertQuiet(List<string> lines)
    {
        string[] logged;
        // Copied under the lock the sinks take, so that a line logged meanwhile cannot disturb the
        // checks.
        lock (lines) logged = [.. lines];
        Assert.NotEmpty(logged);
        Assert.DoesNotContain(logged, l => Markup.IsMatch(l));
        Assert.True(logged.Count(l => AboutSound.IsMatch(l)) <= 1, string.Join("\n", logged.Where(l => AboutSound.IsMatch(l))));
    }

    [Fact]
    public void A_start_through_login_and_loading_into_play_logs_plain_lines()
    {
        var lines = new List<string>();
        using var host = new HeadlessHost(setUp: s => s.log.AddSink(line => { lock (lines) lines.Add(line); }));
        host.Start(0);
        host.Step(30);
        host.Start(1);
        host.StepUntil(() => host.Scene.buildNumber == 2);
        host.Step(60 * host.framesPerSecond);
        AssertQuiet(lines);
    }

    [Fact]
    public void A_game_played_to_level_12_with_its_vehicles_at_work_logs_plain_lines()
    {
        var lines = new List<string>();
        using var sim = new Simulator(TextWriter.Null);
        // The simulator already has its host here, so lines logged while it was constructed are
        // not collected.
        sim.host!.session.log.AddSink(line => { lock (lines) lines.Add(line); });
        using (var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "scripts", "to-level-12.sim"))) sim.Run(reader);
        AssertQuiet(lines);
    }
}
