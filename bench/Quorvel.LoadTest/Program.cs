using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Quorvel.LoadTest;

// Players saving real games against the server program, the players here and the server (or two
// servers on one PostgreSQL) in processes of their own. At the game's cadence each player holds
// its connection stream and saves every five game minutes; flat out each saves again as soon as
// the last save is acknowledged. Every save completes or reports a fault, and at the end every
// player's nodes read back equal to its last acknowledged save (through the other server when
// there are two, which also reads back each save as soon as it is acknowledged).
//   dotnet run -c Release --project bench/Quorvel.LoadTest -- [--storage sqlite|postgres] [--servers 1|2]
//       [--mode cadence|flat] [--players N] [--seconds S] [--interval S] [--save level-12|full-colonies|mix] [--report FILE]
// PostgreSQL is taken from QUORVEL_TEST_PG (tests/Quorvel.Server.Tests/start-postgres.sh starts one).

string storage = "sqlite", mode = "cadence", saveKind = "mix";
int servers = 1, players = 0, seconds = 0;
double interval = 300;   // five game minutes of play
string? report = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--storage": storage = Next(); break;
        case "--servers": servers = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--mode": mode = Next(); break;
        case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--interval": interval = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--save": saveKind = Next(); break;
        case "--report": report = Next(); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
bool cadence = mode == "cadence";
if (players == 0) players = cadence ? 2000 : 64;
if (seconds == 0) seconds = cadence ? (int)Math.Ceiling(interval * 1.1) : 60;
// bounded, so a typo cannot turn it into a flood
if (mode is not ("cadence" or "flat") || storage is not ("sqlite" or "postgres") || servers is < 1 or > 2 || (servers == 2 && storage != "postgres")
    || players is < 1 or > 8000 || seconds is < 1 or > 1800 || interval is < 1 or > 3600 || saveKind is not ("level-12" or "full-colonies" or "mix"))
{
    Console.Error.WriteLine("mode cadence|flat, storage sqlite|postgres, servers 1..2 (2 on postgres), players 1..8000, seconds 1..1800, interval 1..3600, save level-12|full-colonies|mix");
    return 2;
}
var pg = Environment.GetEnvironmentVariable("QUORVEL_TEST_PG");
if (storage == "postgres" && string.IsNullOrEmpty(pg))
{
    Console.Error.WriteLine("set QUORVEL_TEST_PG to a PostgreSQL connection string");
    return 2;
}

var saves = new[] { "level-12", "full-colonies" }.Where(k => saveKind == "mix" || saveKind == k)
    .Select(k => new SaveTemplate(k, Path.Combine(AppContext.BaseDirectory, "saves", k + ".json"))).ToArray();

var dir = Path.Combine(Path.GetTempPath(), "quorvel-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
string[] serverArgs =
[
    "--urls", "http://127.0.0.1:0", "--Quorvel:TokenKey=" + key, "--Quorvel:Storage=" + storage,
    "--Quorvel:Sqlite=" + Path.Combine(dir, "server.db"), "--Quorvel:Postgres=" + pg,
    // every player signs in from this one address
    "--Quorvel:AuthPerMinute=1000000", "--Quorvel:SignUpsPerHour=1000000",
];
var processes = Enumerable.Range(0, servers).Select(_ => new ServerProcess(serverArgs)).ToList();
var urls = new List<string>();
foreach (var p in processes) urls.Add(await p.AddressAsync());
var readers = urls.Select(u => new HttpClient { BaseAddress = new Uri(u), Timeout = TimeSpan.FromSeconds(60) }).ToList();

// players split over the servers and the two saves
var all = Enumerable.Range(0, players).Select(p => new LoadPlayer(urls[p % servers], saves[p / servers % saves.Length])).ToList();
await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (p, _) => await p.SignInAsync());
var streams = cadence ? all.Select(p => p.HoldStreamAsync()).ToList() : [];

string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
var loadBefore = Load();
var cpuBefore = processes.Select(p => p.Cpu).ToList();
var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
Console.WriteLine($"{players} players ({string.Join(", ", saves.Select(s => $"{s.name} {s.Bytes / 1024.0:F1} KB in {s.nodes} nodes"))}), " +
                  $"{(cadence ? $"a save every {interval} s" : "flat out")} for {seconds} s, {storage}, {servers} server(s), load average {loadBefore}");

var clock = Stopwatch.StartNew();
var end = TimeSpan.FromSeconds(seconds);
await Task.WhenAll(all.Select(async (p, index) =>
{
    var rng = new Random(index);
    var other = readers[(index + 1) % servers];
    // at the game's cadence players are at every point of their five minutes when the run starts
    var next = cadence ? TimeSpan.FromSeconds(rng.NextDouble() * interval) : TimeSpan.Zero;
    long seq = 0;
    while (next < end)
    {
        var wait = next - clock.Elapsed;
        if (wait > TimeSpan.Zero) await Task.Delay(wait);
        await p.SaveAsync(++seq, clock);
        if (servers == 2 && p.lastAcknowledged == seq) await p.CheckJustSavedAsync(other);
        next = cadence ? next + TimeSpan.FromSeconds(interval) : clock.Elapsed;
    }
}));
double wall = clock.Elapsed.TotalSeconds;
var cpu = processes.Select((p, i) => (p.Cpu - cpuBefore[i]).TotalSeconds).ToList();
var peak = processes.Select(p => p.PeakMiB).ToList();
var threads = processes.Select(p => p.Threads).ToList();
var ownCpu = (Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore).TotalSeconds;
var loadAfter = Load();
foreach (var p in all) p.Stop();
await Task.WhenAll(streams);

// every player's nodes read back equal to its last acknowledged save, through the other server when there are two
int unequal = 0;
await Parallel.ForEachAsync(all.Select((p, i) => (p, i)), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (pi, _) =>
{
    if (!await pi.p.ReadsBackEqualAsync(readers[(pi.i + 1) % servers])) Interlocked.Increment(ref unequal);
});

var latencies = all.SelectMany(p => p.latencies).Order().ToList();
double P(double q) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
long bytes = all.Sum(p => (long)p.latencies.Count * p.save.Bytes);
int faults = all.Sum(p => p.faults), stale = all.Sum(p => p.staleReads);
var lines = new List<string>
{
    $"storage {storage}, {servers} server process(es), {players} players, {(cadence ? $"a save every {interval} s" : "flat out")}, {wall:F0} s, saves {string.Join(" + ", saves.Select(s => s.name))}",
    $"saves acknowledged {latencies.Count}, faults {faults}, {latencies.Count / wall:F1} saves/s, {bytes / wall / 1e6:F2} MB/s",
    $"latency ms: p50 {P(0.50):F1}, p90 {P(0.90):F1}, p99 {P(0.99):F1}, max {(latencies.Count == 0 ? 0 : latencies[^1]):F1}",
    $"server CPU {string.Join(" + ", cpu.Select(c => $"{c / wall * 100:F0} %"))} of one core, peak resident {string.Join(" + ", peak.Select(m => $"{m:F0} MiB"))}, threads {string.Join(" + ", threads)}; players' process CPU {ownCpu / wall * 100:F0} %",
    $"machine: {Environment.ProcessorCount} cores, load average {loadBefore} before, {loadAfter} after",
    $"last acknowledged save read back equal{(servers == 2 ? " through the other server" : "")}: {players - unequal}/{players}" +
        (servers == 2 ? $"; saves not yet visible on the other server right after their acknowledgement: {stale}" : ""),
};
foreach (var p in all.Where(p => p.firstFault != null).Take(3)) lines.Add("first fault of a player: " + p.firstFault);
foreach (var l in lines) Console.WriteLine(l);
if (report != null) File.WriteAllLines(report, lines);

foreach (var p in all) p.Dispose();
foreach (var r in readers) r.Dispose();
foreach (var p in processes) await p.DisposeAsync();
try { Directory.Delete(dir, true); } catch (IOException) { }
return unequal == 0 && stale == 0 ? 0 : 1;
