/*
 * Plays one game in the simulator, derives all the broken cases from it up front, and deals them
 * out to worker threads by index. Each Worker owns a host with its own data folder and a second,
 * raw database connection, through which it stores a case and compares the rows before and after
 * the load. The test thread meanwhile polls each worker's current case and start time; a case over
 * the time bound sets a shared variable that stops the other workers. Counters and failures are
 * read once the threads have been joined.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quorvel.Core;
using Quorvel.Sim;
using Xunit.Abstractions;

namespace Quorvel.Game.Tests.Playthrough;

/// <summary>
/// The level-12 game the simulator plays, stored, broken in a thousand generated ways (seeded, so every run breaks it
/// the same ways), and loaded each time on a headless host as a start does: no case may crash or hang; each either
/// loads a game within the bounds that then plays three seconds of its scene, or is refused with the stored rows as
/// they were, byte for byte.
/// </summary>
public sealed class MutationRunTests(ITestOutputHelper output) : IDisposable
{
    const int CASES = 1000, WORKERS = 4, SEED = 19_000;
    /// <summary>Longer than any case takes on a busy machine, far shorter than what a hang or a runaway allocation takes.</summary>
    static readonly TimeSpan CaseBound = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Nodes stored as one row each; the colonies are added separately, one row per colony.
    /// </summary>
    static readonly string[] LiveNodes = ["players", "player-objectives", "player-spaceships", "player-resourcestats"];

    readonly StringWriter simOutput = new();

    public void Dispose() => simOutput.Dispose();

    /// <summary>The grown game: the simulator's level-12 playthrough, as the save writes its nodes.</summary>
    JsonObject GrownGame()
    {
        using var sim = new Simulator(simOutput, seed: 1);
        using (var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "scripts", "to-level-12.sim"))) sim.Run(reader);
        // Dump is static and takes no simulator, so it is called while the one that played the
        // game is still undisposed.
        return JsonNode.Parse(Simulator.Dump())!.AsObject();
    }

    /// <summary>One generated case: the stored rows by their path under the user (a row is JSON, raw text or a blob), and what was done.</summary>
    sealed record Case(int index, SortedDictionary<string, object> rows, List<string> what)
    {
        /// <summary>
        /// Names the case by its index and the changes made to it, which is enough to generate it
        /// again from a failure message.
        /// </summary>
        public override string ToString() => "case " + index + ": " + string.Join("; ", what);
    }

    /// <summary>
    /// Includes values on both sides of the int range: 2147483648 is one more than int.MaxValue.
    /// </summary>
    static readonly double[] Numbers = [-1, 0, 0.5, 1e5, 1e7, 1e20, -1e20, -1_000_000, int.MaxValue, int.MinValue, 2147483648.0, 1e300];
    static readonly string[] Texts = ["null", "{\"level\":", "[1,2,3]", "42", "\"colony\"", "{}", "", "\u0000\u0001", "{\"buildings\":7}"];
    static readonly string[] Keys = ["00", "3", "x", "-1", "01", "2_"];

    static Case Generate(JsonObject grown, int index)
    {
        // The seed depends on the index alone, so a case comes out the same whichever worker runs
        // it and whatever the other cases draw.
        var r = new Random(SEED + index);
        // Ordinal sorting gives the rows a fixed order. The mutations pick rows by position, so
        // another order would turn the same random numbers into other cases.
        var rows = new SortedDictionary<string, object>(StringComparer.Ordinal);
        // Cloned because the mutations change nodes in place and the grown game serves every case.
        foreach (var node in LiveNodes) rows[node] = grown[node]!.DeepClone();
        foreach (var (key, colony) in grown["player-colonies"]!.AsObject()) rows["player-colonies/" + key] = colony!.DeepClone();
        var what = new List<string>();
        int count = 1 + r.Next(3);
        for (int k = 0; k < count; k++)
        {
            // One to three changes per case, each with a chance of 65 in 100 for a value, 20 for a
            // whole row and 15 for a colony key.
            int kind = r.Next(100);
            if (kind < 65) MutateValue(rows, r, what);
            else if (kind < 85) MutateRow(rows, r, what);
            else MutateKey(rows, r, what);
        }
        return new Case(index, rows, what);
    }

    /// <summary>
    /// The list must not be empty: Next(0) gives 0 and the indexer then throws. Callers whose list
    /// can be empty check its count first.
    /// </summary>
    static T Pick<T>(Random r, IReadOnlyList<T> list) => list[r.Next(list.Count)];

    /// <summary>One value inside a row's JSON: a number made extreme, a value of another kind, a key gone, a list cut, grown or doubled.</summary>
    static void MutateValue(SortedDictionary<string, object> rows, Random r, List<string> what)
    {
        // An earlier change in the same case may have turned a row into text or a blob; only rows
        // that are still JSON can be changed inside.
        var jsonRows = rows.Where(kv => kv.Value is JsonNode).Select(kv => kv.Key).ToList();
        if (jsonRows.Count == 0) return;
        var row = Pick(r, jsonRows);
        var places = new List<(JsonNode parent, string? key, int at, string path)>();
        Collect((JsonNode)rows[row], row, places);
        if (places.Count == 0) return;
        var (parent, key, at, path) = Pick(r, places);
        JsonNode? value = key != null ? parent[key] : parent[at];
        JsonNode? next;
        string did;
        // What the roll does depends on the value. A number becomes a listed one on 0 to 4 and a
        // random one within a million of zero on 5; a list is reshaped on 0 to 7. A 9 removes an
        // object's key, and whatever is left over gets a value of another kind.
        int op = r.Next(10);
        if (value is JsonValue v && v.TryGetValue<double>(out _) && op < 6)
        {
            var n = op < 5 ? Pick(r, Numbers) : Math.Round(r.NextDouble() * 2e6 - 1e6, 2);
            next = JsonValue.Create(n);
            did = path + " = " + n.ToString("R", CultureInfo.InvariantCulture);
        }
        else if (value is JsonArray list && op < 8)
        {
            var copy = list.DeepClone().AsArray();
            switch (r.Next(4))
            {
                case 0:
                    // Keeps fewer items than there are: a list of 5 is cut to between 0 and 4.
                    // Math.Max lets an empty list pass, with 0 kept.
                    int keep = r.Next(Math.Max(1, copy.Count));
                    while (copy.Count > keep) copy.RemoveAt(copy.Count - 1);
                    did = path + " cut to " + keep;
                    break;
                case 1:
                    // Adds 1 to 50 items, each either a copy of one already in the list or a
                    // number from -5 to 499.
                    int extra = 1 + r.Next(50);
                    for (int i = 0; i < extra; i++) copy.Add(copy.Count > 0 && r.Next(2) == 0 ? copy[r.Next(copy.Count)]!.DeepClone() : JsonValue.Create(r.Next(-5, 500)));
                    did = path + " grown by " + extra;
                    break;
                case 2:
                    copy.Clear();
                    did = path + " emptied";
                    break;
                default:
                    // The items are cloned because a JSON node can have only one parent and these
                    // still belong to copy.
                    var items = copy.Select(i => i?.DeepClone()).Reverse().ToList();
                    copy = new JsonArray([.. items]);
                    did = path + " reversed";
                    break;
            }
            next = copy;
        }
        else if (key != null && op == 9)
        {
            ((JsonObject)parent).Remove(key);
            what.Add(path + " removed");
            return;
        }
        else
        {
            // Built anew on each call, since a node already placed in one tree cannot be put into
            // a second.
            JsonNode?[] others = [null, JsonValue.Create("text"), JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create("NaN")];
            next = others[r.Next(others.Length)];
            did = path + " = " + (next?.ToJsonString() ?? "null");
        }
        if (key != null) parent[key] = next;
        else parent[at] = next;
        what.Add(did);
    }

    /// <summary>
    /// Lists every place below the node that can be overwritten, parents before their children. An
    /// object member carries its key and -1, a list item a null key and its index. A null is listed
    /// but not entered. For {"a":[7]} under "players" the paths are players.a and players.a[0]. The
    /// node passed in first is not a place itself.
    /// </summary>
    static void Collect(JsonNode node, string path, List<(JsonNode, string?, int, string)> places)
    {
        if (node is JsonObject o)
            foreach (var (k, child) in o)
            {
                places.Add((o, k, -1, path + "." + k));
                if (child != null) Collect(child, path + "." + k, places);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                places.Add((a, null, i, path + "[" + i + "]"));
                if (a[i] != null) Collect(a[i]!, path + "[" + i + "]", places);
            }
    }

    /// <summary>A whole row: gone, stored as a blob, as text that is no JSON, cut short, or as another kind of JSON.</summary>
    static void MutateRow(SortedDictionary<string, object> rows, Random r, List<string> what)
    {
        // Never empty: a case starts with at least the four live nodes, and at most two changes,
        // each removing no more than one row, come before this one.
        var row = Pick(r, rows.Keys.ToList());
        // The row may already be text or a blob from an earlier change, so its text is recovered
        // from whichever form it has.
        var text = rows[row] switch { JsonNode n => n.ToJsonString(), string s => s, byte[] b => Encoding.UTF8.GetString(b), _ => "" };
        switch (r.Next(4))
        {
            case 0:
                rows.Remove(row);
                what.Add(row + " deleted");
                break;
            case 1:
                // The bytes spell the same text as before; what changes is the type the database
                // stores.
                rows[row] = Encoding.UTF8.GetBytes(text);
                what.Add(row + " stored as a blob");
                break;
            case 2:
                // At least one character is lost: a text of 40 is cut at 0 to 39, and a cut at 0
                // stores an empty text.
                int cut = r.Next(Math.Max(1, text.Length));
                rows[row] = text[..cut];
                what.Add(row + " cut at " + cut);
                break;
            default:
                var t = Pick(r, Texts);
                rows[row] = t;
                what.Add(row + " = " + t);
                break;
        }
    }

    /// <summary>A colony row under another key, or a copy of one under a key of no colony.</summary>
    static void MutateKey(SortedDictionary<string, object> rows, Random r, List<string> what)
    {
        var colonies = rows.Keys.Where(k => k.StartsWith("player-colonies/", StringComparison.Ordinal)).ToList();
        if (colonies.Count == 0) return;
        var from = Pick(r, colonies);
        var to = "player-colonies/" + Pick(r, Keys);
        // A JSON row is cloned so that a later change to one of the two rows does not show up in
        // the other.
        var value = rows[from] is JsonNode n ? n.DeepClone() : rows[from];
        // Overwrites the row if an earlier change already put one under this key.
        rows[to] = value;
        if (r.Next(2) == 0)
        {
            rows.Remove(from);
            what.Add(from + " moved to " + to);
        }
        else what.Add(from + " copied to " + to);
    }

    /// <summary>One worker: a headless host over a folder of its own, signed in, loading one case after another.</summary>
    sealed class Worker : IDisposable
    {
        readonly HeadlessHost host = new();
        readonly SqliteConnection raw;
        readonly string uid;
        /// <summary>
        /// Null while no case runs. The test thread reads it to find a case that takes too long,
        /// and at the end to tell which workers can be disposed.
        /// </summary>
        public volatile Case? current;
        public DateTime startedAt;
        public int loaded, repaired, refused, newGames;
        public readonly List<string> failures = [];
        public TimeSpan longest;

        public Worker()
        {
            using (host.session.Enter())
            {
                // Starts as an error, so a sign-in that never calls back fails the assert as well.
                string? error = "not called";
                CloudSignIn.Anonymous(e => error = e).GetAwaiter().GetResult();
                Assert.Null(error);
                uid = User.instance.uid;
                _ = CloudSignIn.db;
            }
            // Without pooling, disposing the connection really closes the file, which lies in the
            // host's own data folder.
            raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(host.dataDir, SqliteStore.FILE_NAME), Pooling = false }.ToString());
            raw.Open();
        }

        void Exec(string sql, params (string, object)[] args)
        {
            using var cmd = raw.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
            cmd.ExecuteNonQuery();
        }

        List<string> Rows()
        {
            using var cmd = raw.CreateCommand();
            // The type and the bytes in hex are compared, so a text rewritten as a blob of the
            // same bytes counts as a change. The ordering makes two readings comparable item by
            // item.
            cmd.CommandText = "SELECT path, typeof(json), hex(json) FROM nodes ORDER BY path";
            using var r = cmd.ExecuteReader();
            var rows = new List<string>();
            while (r.Read()) rows.Add(r.GetString(0) + " " + r.GetString(1) + " " + r.GetString(2));
            return rows;
        }

        void Store(Case c)
        {
            using var tx = raw.BeginTransaction();
            // Clears the previous case's rows; deletion and inserts share one transaction, so the
            // case is stored whole or not at all.
            Exec("DELETE FROM nodes WHERE path LIKE 'player%'");
            foreach (var (row, value) in c.rows)
            {
                var slash = row.IndexOf('/');
                // The user id goes in after the first segment: players becomes players/uid, and
                // player-colonies/2 becomes player-colonies/uid/2.
                var path = slash < 0 ? row + "/" + uid : row[..slash] + "/" + uid + row[slash..];
                // Text and byte arrays are bound as they are, so a byte array ends up as a blob
                // and broken text is not tidied.
                object stored = value switch { JsonNode n => n.ToJsonString(), _ => value };
                Exec("INSERT INTO nodes (path, json) VALUES ($p, $j)", ("$p", path), ("$j", stored));
            }
            tx.Commit();
        }

        public void Run(Case c)
        {
            current = c;
            startedAt = DateTime.UtcNow;
            var clock = Stopwatch.StartNew();
            try
            {
                Store(c);
                var before = Rows();
                using (host.session.Enter())
                {
                    // The host is reused from case to case, so the colony index is set back before
                    // each load.
                    Quorvel.Core.Buffer.currentColonyIndex = 0;
                    // A fresh player is put in place so that a refused load can be checked by
                    // reference: the same object must still be the instance afterwards.
                    var live = new Player();
                    Player.SetInstance(live);
                    CloudSignIn.LoadGame(_ => { }).GetAwaiter().GetResult();
                    var report = CloudSignIn.lastLoad!;
                    if (report.outcome is LoadOutcome.Failed or LoadOutcome.Damaged)
                    {
                        refused++;
                        if (!ReferenceEquals(live, Player.instance)) Fail(c, "refused, yet the live game was replaced");
                        if (string.IsNullOrEmpty(report.error)) Fail(c, "refused without a word");
                    }
                    else
                    {
                        // A load that was not refused is counted once, with a new game taking
                        // precedence over repairs.
                        if (report.outcome == LoadOutcome.NewGame) newGames++;
                        else if (report.repairs.Count > 0) repaired++;
                        else loaded++;
                        var p = Player.instance;
                        var wrong = SaveBounds.Check(p);
                        if (wrong.Count > 0) Fail(c, "loaded out of bounds: " + string.Join(", ", wrong.Take(3)));
                        if (p.colonies.Count != 3 || p.colonies.Any(col => col.transports.Count != col.transportCount) || p.objective.states.Length != 4)
                            Fail(c, "loaded a game of the wrong shape");
                    }
                }
                // Holds for every outcome, so a load that made repairs must not have written them
                // back either.
                if (!Rows().SequenceEqual(before)) Fail(c, "the stored rows changed");
                if (Playable())
                {
                    // the loaded game plays: the scene is built from it and runs three game seconds
                    host.Activate(LoadingManager.GAME_SCENE);
                    host.Step(3 * host.framesPerSecond);
                    if (!Rows().SequenceEqual(before)) Fail(c, "playing wrote the stored rows");
                }
            }
            catch (Exception e)
            {
                // An exception becomes a failure of this case, and the worker goes on with its
                // next one.
                Fail(c, "threw " + e.GetType().Name + ": " + e.Message);
            }
            var took = clock.Elapsed;
            if (took > longest) longest = took;
            // Not reached while a case hangs, so current then keeps naming it.
            current = null;
        }

        bool Playable()
        {
            using (host.session.Enter()) return CloudSignIn.lastLoad?.outcome is LoadOutcome.Loaded or LoadOutcome.NewGame;
        }

        void Fail(Case c, string why)
        {
            lock (failures) failures.Add(c + " → " + why);
        }

        public void Dispose()
        {
            raw.Dispose();
            host.Dispose();
        }
    }

    [Fact]
    public void A_thousand_broken_saves_each_load_sanely_or_are_refused_untouched_and_none_crashes_or_hangs()
    {
        var total = Stopwatch.StartNew();
        var grown = GrownGame();
        // Confirms that the script really reached level 12 before the cases are built on its
        // result.
        Assert.Equal(12, (int)grown["players"]!["level"]!);
        // a game as the game itself plays it is within every bound: the load sets nothing right in it
        Assert.Empty(SavedGame.FromObject(grown).Build().repairs);
        // Generated in full on this thread, so the workers never touch the shared grown game.
        var cases = Enumerable.Range(0, CASES).Select(i => Generate(grown, i)).ToList();

        var workers = Enumerable.Range(0, WORKERS).Select(_ => new Worker()).ToList();
        // Set by this thread and read by the workers before each case; null means carry on.
        string? hang = null;
        try
        {
            // Worker k takes every fourth case from k on, so worker 1 runs 1, 5, 9 up to 997 and
            // no case runs twice. The threads are background ones, so a hung case cannot keep the
            // process alive.
            var threads = workers.Select((w, k) => new Thread(() =>
            {
                for (int i = k; i < cases.Count && Volatile.Read(ref hang) == null; i += WORKERS) w.Run(cases[i]);
            }) { IsBackground = true, Name = "mutation worker " + k }).ToList();
            foreach (var t in threads) t.Start();
            while (hang == null && threads.Any(t => t.IsAlive))
            {
                Thread.Sleep(50);
                foreach (var w in workers)
                    if (w.current is { } c && DateTime.UtcNow - w.startedAt > CaseBound)
                        Volatile.Write(ref hang, c + " ran longer than " + CaseBound.TotalSeconds + " s: it hangs");
            }
            // the other workers stop after their case; the one that hangs is left to the process's end
            foreach (var t in threads) t.Join(CaseBound);
            // Checked before the failures are gathered, since a hung worker may still be adding to
            // its list.
            Assert.True(hang == null, hang);

            var failures = workers.SelectMany(w => w.failures).ToList();
            output.WriteLine($"{CASES} cases in {total.Elapsed.TotalSeconds:0.0} s on {WORKERS} workers: " +
                $"{workers.Sum(w => w.loaded)} loaded as stored, {workers.Sum(w => w.repaired)} loaded with repairs, " +
                $"{workers.Sum(w => w.newGames)} new games (no node left), {workers.Sum(w => w.refused)} refused; " +
                $"the longest case {workers.Max(w => w.longest).TotalMilliseconds:0} ms");
            Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
            // the run reaches every way of ending
            Assert.True(workers.Sum(w => w.refused) > 50 && workers.Sum(w => w.repaired) > 50 && workers.Sum(w => w.loaded) > 20);
        }
        finally
        {
            // A worker still inside a case is using its host and connection, so disposing it here
            // would pull them away from a running thread.
            foreach (var w in workers.Where(w => w.current == null)) w.Dispose();
        }
    }
}
