using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Server;

// Many players saving against one server on this machine: every write completes or reports a
// fault, and each player's last completed save must read back equal at the end.
//   dotnet run -c Release --project bench/Quorvel.LoadTest -- [--storage sqlite|postgres] [--players 200]
//       [--seconds 60] [--interval 3] [--buildings 60] [--report FILE]
// PostgreSQL is taken from QUORVEL_TEST_PG. The server runs in this process on 127.0.0.1.

int players = 200, seconds = 60, buildings = 60;
double interval = 3;
string storage = "sqlite";
string? report = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--storage": storage = Next(); break;
        case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--interval": interval = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--buildings": buildings = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--report": report = Next(); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
// bounded, so a typo cannot turn it into a flood
if (players is < 1 or > 1000 || buildings is < 0 or > 500 || seconds is < 1 or > 600 || interval is < 0.1 or > 60)
{
    Console.Error.WriteLine("players 1..1000, seconds 1..600, interval 0.1..60, buildings 0..500");
    return 2;
}

var dir = Path.Combine(Path.GetTempPath(), "quorvel-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
var settings = new ServerSettings
{
    tokenKey = RandomNumberGenerator.GetBytes(32),
    storage = storage,
    sqlitePath = Path.Combine(dir, "server.db"),
    postgres = Environment.GetEnvironmentVariable("QUORVEL_TEST_PG"),
};
if (storage == "postgres" && string.IsNullOrEmpty(settings.postgres))
{
    Console.Error.WriteLine("set QUORVEL_TEST_PG to a PostgreSQL connection string");
    return 2;
}
var app = await QuorvelServer.StartAsync(settings);
var url = QuorvelServer.Address(app);

// one realistic save: a new game's records, the colonies with their buildings
Player.SetInstance(new Player());
Player.instance.SetDefault();
var baseGame = new JsonObject
{
    ["players"] = JsonNode.Parse(GameJson.Serialize(Player.instance)),
    ["player-objectives"] = JsonNode.Parse(GameJson.Serialize(Player.instance.objective)),
    ["player-spaceships"] = JsonNode.Parse(GameJson.Serialize(Player.instance.spaceship)),
    ["player-resourcestats"] = JsonNode.Parse(GameJson.Serialize(Player.instance.resourceStat)),
};
// a colony some way into the game: its start buildings repeated up to the given count
var colonies = Player.instance.colonies.Select(c =>
{
    var node = JsonNode.Parse(GameJson.Serialize(c))!;
    var list = node["buildings"]!.AsArray();
    var start = list.Select(b => b!.DeepClone()).ToList();
    for (int i = 0; start.Count > 0 && list.Count < buildings; i++) list.Add(start[i % start.Count].DeepClone());
    return node;
}).ToList();
int saveBytes = baseGame.ToJsonString().Length + colonies.Sum(c => c.ToJsonString().Length);

Dictionary<string, object?> Save(string uid, int seq)
{
    var u = new Dictionary<string, object?>();
    foreach (var (node, json) in baseGame)
    {
        var copy = json!.DeepClone();
        if (node == "players") copy["elapsed"] = seq;
        u[$"{node}/{uid}"] = copy;
    }
    for (int i = 0; i < colonies.Count; i++)
    {
        var c = colonies[i].DeepClone();
        c["happiness"] = seq;
        u[$"player-colonies/{uid}/{i}"] = c;
    }
    return u;
}

var latencies = new List<double>[players];
var faults = new int[players];
var lastCompleted = new int[players];
var lastTried = new int[players];
var clients = new HttpServices[players];
var uids = new string[players];
for (int p = 0; p < players; p++)
{
    clients[p] = new HttpServices(url, Path.Combine(dir, "p" + p));
    latencies[p] = [];
}
await Parallel.ForEachAsync(Enumerable.Range(0, players), async (p, _) => uids[p] = (await clients[p].auth.SignInAnonymouslyAsync()).uid);

Console.WriteLine($"{players} players, a save of {saveBytes} bytes every {interval} s for {seconds} s, {storage}, {url}");
var clock = Stopwatch.StartNew();
var end = TimeSpan.FromSeconds(seconds);
await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
{
    var rng = new Random(p);
    await Task.Delay(TimeSpan.FromSeconds(rng.NextDouble() * interval));   // players do not start together
    int seq = 0;
    while (clock.Elapsed < end)
    {
        var started = clock.Elapsed;
        lastTried[p] = ++seq;
        try
        {
            await clients[p].database.UpdateChildrenAsync(Save(uids[p], seq));
            latencies[p].Add((clock.Elapsed - started).TotalMilliseconds);
            lastCompleted[p] = seq;
        }
        catch (Exception e)
        {
            faults[p]++;
            if (faults[p] == 1) Console.Error.WriteLine($"player {p}: {e.GetBaseException().Message}");
        }
        var wait = TimeSpan.FromSeconds(interval * (0.8 + 0.4 * rng.NextDouble())) - (clock.Elapsed - started);
        if (wait > TimeSpan.Zero) await Task.Delay(wait);
    }
}));
double wall = clock.Elapsed.TotalSeconds;

// every last completed save reads back whole and equal (a fault's write may have landed after it)
int mismatched = 0;
await Parallel.ForEachAsync(Enumerable.Range(0, players), async (p, _) =>
{
    var stored = await clients[p].database.GetAsync("players/" + uids[p]);
    var colony = await clients[p].database.GetAsync($"player-colonies/{uids[p]}/2");
    int elapsed = stored.Exists ? (int)JsonNode.Parse(stored.rawJson!)!["elapsed"]! : 0;
    int happiness = colony.Exists ? (int)JsonNode.Parse(colony.rawJson!)!["happiness"]! : 0;
    bool ok = elapsed == happiness && (elapsed == lastCompleted[p] || (elapsed > lastCompleted[p] && elapsed <= lastTried[p]));
    if (!ok) Interlocked.Increment(ref mismatched);
});

var all = latencies.SelectMany(l => l).Order().ToList();
double P(double q) => all.Count == 0 ? 0 : all[Math.Min(all.Count - 1, (int)Math.Ceiling(q * all.Count) - 1)];
var lines = new[]
{
    $"storage {storage}, {players} players, save {saveBytes} bytes ({buildings} buildings a colony), every {interval} s, {wall:F1} s",
    $"writes completed {all.Count}, faults {faults.Sum()}, throughput {all.Count / wall:F1} saves/s ({all.Count * (baseGame.Count + colonies.Count) / wall:F0} nodes/s)",
    $"latency ms: p50 {P(0.50):F1}, p90 {P(0.90):F1}, p99 {P(0.99):F1}, max {(all.Count == 0 ? 0 : all[^1]):F1}",
    $"last completed save read back equal: {players - mismatched}/{players}",
};
foreach (var l in lines) Console.WriteLine(l);
if (report != null) File.WriteAllLines(report, lines);

foreach (var c in clients) c.Dispose();
await app.StopAsync();
try { Directory.Delete(dir, true); } catch (IOException) { }
return mismatched == 0 ? 0 : 1;
