using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Quorvel.LoadTest;

/// <summary>
/// One saved game from a file (the nodes the game writes: the player, its objective, spaceship
/// and trade records, each colony), sent as the game sends it: every node in one multi-path
/// update. Each save differs by its number, written into the player's elapsed time and each
/// colony's happiness, so the one that landed can be told from the file's text alone. The
/// request body is made from pieces cut once, so the players' process spends its time sending.
/// </summary>
public sealed class SaveTemplate
{
    const long MARK = -7_777_777;

    public readonly string name;
    public readonly int nodes;
    readonly string[] pieces;   // text between the uid and number marks, from a save with both marked
    readonly List<(string path, JsonNode node)> marked = [];

    public SaveTemplate(string name, string file)
    {
        this.name = name;
        var game = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        foreach (var (root, node) in game)
        {
            if (root == "player-colonies")
                foreach (var (index, colony) in node!.AsObject()) marked.Add((root + "/UID/" + index, Mark(colony!, "happiness")));
            else marked.Add((root + "/UID", root == "players" ? Mark(node!, "elapsed") : node!.DeepClone()));
        }
        nodes = marked.Count;
        var update = new JsonObject();
        foreach (var (path, node) in marked) update[path] = node.DeepClone();
        pieces = update.ToJsonString().Replace("UID", "\u0001").Replace(MARK.ToString(CultureInfo.InvariantCulture), "\u0002")
            .Split('\u0001');
    }

    static JsonNode Mark(JsonNode node, string field)
    {
        var copy = node.DeepClone();
        copy[field] = MARK;
        return copy;
    }

    /// <summary>The request body of save number seq of a user.</summary>
    public byte[] Body(string uid, long seq)
    {
        var number = seq.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(pieces.Sum(p => p.Length) + 64 * pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i > 0) text.Append(uid);
            text.Append(pieces[i].Replace("\u0002", number));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public int Bytes => Body("0000000000000000000000000000", 1).Length;

    /// <summary>Each node's path and what it holds after save seq, for reading back.</summary>
    public IEnumerable<(string path, JsonNode node)> Nodes(string uid, long seq)
    {
        foreach (var (path, node) in marked)
        {
            var text = node.ToJsonString().Replace(MARK.ToString(CultureInfo.InvariantCulture), seq.ToString(CultureInfo.InvariantCulture));
            yield return (path.Replace("UID", uid), JsonNode.Parse(text)!);
        }
    }
}
