namespace Quorvel.WindowBench;

/// <summary>
/// The game and the bare window program started as a player starts them, alternately, and watched from outside:
/// the time and CPU to the first frame, and the resident memory of a long session.
/// </summary>
static class WholeProcess
{
    const string FIRST_FRAME = "First frame";
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    public sealed record StartRun(double ms, double cpu, int warnings);

    public static List<string> StartUp(int runs, string size, string program)
    {
        var data = Paths.TempDir("startup");
        var report = new List<string>();
        string load0 = Stats.LoadAverage();
        // the first start of a data directory makes what later starts find ready; a player starts many times
        var cold = StartGame(program, data, size);
        var game = new List<StartRun>();
        var bare = new List<StartRun>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Start(Paths.Bare, $"--size {size}"));
            game.Add(StartGame(program, data, size));
        }
        double mg = Stats.Median(game.Select(r => r.ms)), mb = Stats.Median(bare.Select(r => r.ms));
        double cg = Stats.Median(game.Select(r => r.cpu)), cb = Stats.Median(bare.Select(r => r.cpu));
        var pairs = game.Zip(bare, (g, b) => g.ms / b.ms).ToList();
        report.Add($"## Start-up to the first frame ({size}, {runs} alternating runs each, load average {load0} before, {Stats.LoadAverage()} after)");
        report.Add("");
        report.Add("| program | median ms | range ms | median CPU s to the first frame |");
        report.Add("|---|---:|---:|---:|");
        report.Add($"| game, data directory started before | {Stats.F(mg, "0")} | {Stats.Range(game.Select(r => r.ms), "0")} | {Stats.F(cg)} |");
        report.Add($"| bare Raylib-cs window (floor) | {Stats.F(mb, "0")} | {Stats.Range(bare.Select(r => r.ms), "0")} | {Stats.F(cb)} |");
        report.Add($"| game, first start of a new data directory | {Stats.F(cold.ms, "0")} | | {Stats.F(cold.cpu)} |");
        report.Add("");
        report.Add($"ratio to the floor: **{Stats.F(mg / mb)}** (median of the runs' own ratios {Stats.F(Stats.Median(pairs))}; target at most 2); " +
                   $"CPU {Stats.F(cg / cb)}×; Raylib warnings printed per start: {game.Max(r => r.warnings)}");
        report.Add("");
        return report;
    }

    static StartRun StartGame(string game, string data, string size) => Start(game, $"--data-dir {data} --size {size}");

    static StartRun Start(string program, string args)
    {
        using var run = new Launch(program, args);
        var ms = run.WaitFor(FIRST_FRAME, StartTimeout)
                 ?? throw new InvalidOperationException(Path.GetFileName(program) + " showed no first frame:\n" + string.Join("\n", run.Lines.TakeLast(20)));
        double cpu = run.CpuSeconds();
        run.Stop(TimeSpan.FromSeconds(15));
        int warnings = run.Lines.Count(l => l.StartsWith("WARNING:", StringComparison.Ordinal));
        return new StartRun(ms, cpu, warnings);
    }

    /// <summary>
    /// Resident memory of the game continuing a game of three full colonies after minutes of play, against the
    /// bare window's, measured before and after it; with withoutSound, a second session with no sound device
    /// shows how much of it is the sound's.
    /// </summary>
    public static List<string> Memory(double minutes, string size, string program, bool withoutSound)
    {
        var data = Paths.TempDir("memory");
        FullColonySave.Write(data);
        string load0 = Stats.LoadAverage();
        // a player plays from a data directory started before: the first start draws the pictures and makes the
        // sounds for the caches, and the memory that took is no part of the sessions measured
        var first = FirstStart(program, data, size);
        var bare = new List<double> { BareResident(size) };
        var sessions = new List<(string what, double rss, double peak, bool inGame, string samples)>
        {
            Session(program, data, size, minutes, null, "game, three full colonies after " + Stats.F(minutes, "0.#") + " minutes of play"),
        };
        if (withoutSound)
        {
            // ALSA with an empty configuration finds no device, and the game runs silent
            var none = Path.Combine(Paths.TempDir("no-sound"), "asound.conf");
            File.WriteAllText(none, "");
            sessions.Add(Session(program, data, size, minutes, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = none }, "the same without a sound device"));
        }
        bare.Add(BareResident(size));
        double mb = Stats.Median(bare);
        var report = new List<string>
        {
            $"## Resident memory ({size}, load average {load0} before, {Stats.LoadAverage()} after)",
            "",
            "| program | resident MiB | peak MiB | ratio to the floor |",
            "|---|---:|---:|---:|",
        };
        foreach (var s in sessions)
            report.Add($"| {s.what}{(s.inGame ? "" : " (the game scene was not seen in its log)")} | {Stats.F(s.rss, "0")} | {Stats.F(s.peak, "0")} | {Stats.F(s.rss / mb)} |");
        report.Add($"| the game's first start of the data directory, {FIRST_START_SECONDS} s after its first frame (makes the caches) | {Stats.F(first.rss, "0")} | {Stats.F(first.peak, "0")} | {Stats.F(first.rss / mb)} |");
        report.Add($"| bare Raylib-cs window (floor), before and after | {string.Join(" / ", bare.Select(b => Stats.F(b, "0")))} | | 1 |");
        report.Add("");
        report.Add($"ratio to the floor: **{Stats.F(sessions[0].rss / mb)}** (target at most 2.5); over the session: {sessions[0].samples}");
        report.Add("");
        return report;
    }

    static (string what, double rss, double peak, bool inGame, string samples) Session(string program, string data, string size, double minutes,
        IReadOnlyDictionary<string, string>? environment, string what)
    {
        using var game = new Launch(program, $"--data-dir {data} --size {size}", environment);
        if (game.WaitFor(FIRST_FRAME, StartTimeout) == null) throw new InvalidOperationException("the game showed no first frame:\n" + string.Join("\n", game.Lines.TakeLast(20)));
        var samples = new List<(double minute, double rss)>();
        var start = DateTime.UtcNow;
        for (double m = 0; m < minutes; m = (DateTime.UtcNow - start).TotalMinutes)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(30, Math.Max(1, (minutes - m) * 60))));
            if (game.process.HasExited) throw new InvalidOperationException("the game ended early:\n" + string.Join("\n", game.Lines.TakeLast(20)));
            samples.Add(((DateTime.UtcNow - start).TotalMinutes, game.Memory().rss));
        }
        var (rss, peak) = game.Memory();
        bool inGame = game.Lines.Any(l => l.StartsWith("Scene loaded: 2", StringComparison.Ordinal));
        game.Stop(TimeSpan.FromSeconds(20));
        var shown = string.Join(", ", samples.Where((_, i) => i % Math.Max(1, samples.Count / 10) == 0 || i == samples.Count - 1)
            .Select(s => $"{Stats.F(s.minute, "0.#")} min {Stats.F(s.rss, "0")}"));
        return (what, rss, peak, inGame, shown);
    }

    const int FIRST_START_SECONDS = 20;

    static (double rss, double peak) FirstStart(string program, string data, string size)
    {
        using var game = new Launch(program, $"--data-dir {data} --size {size}");
        if (game.WaitFor(FIRST_FRAME, StartTimeout) == null) throw new InvalidOperationException("the game showed no first frame:\n" + string.Join("\n", game.Lines.TakeLast(20)));
        // the sounds are made after the first frame
        Thread.Sleep(TimeSpan.FromSeconds(FIRST_START_SECONDS));
        var memory = game.Memory();
        game.Stop(TimeSpan.FromSeconds(20));
        return memory;
    }

    static double BareResident(string size)
    {
        using var bare = new Launch(Paths.Bare, $"--size {size}");
        if (bare.WaitFor(FIRST_FRAME, StartTimeout) == null) throw new InvalidOperationException("the bare window showed no first frame");
        // a few seconds of frames, as the game has had many
        Thread.Sleep(3000);
        return bare.Memory().rss;
    }
}
