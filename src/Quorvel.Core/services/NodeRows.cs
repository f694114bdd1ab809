using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>Builds the JSON tree of a node from the stored rows below it, one row a leaf path.</summary>
public static class NodeRows
{
    /// <summary>Puts one row ("path/a/b" holding json) into the tree of path, made on the first row.</summary>
    public static void Insert(ref JsonObject? root, string path, string rowPath, string json)
    {
        root ??= new JsonObject();
        var rest = rowPath[(path.Length + 1)..].Split('/');
        var parent = root;
        for (int i = 0; i < rest.Length - 1; i++)
        {
            if (parent[rest[i]] is not JsonObject next) parent[rest[i]] = next = new JsonObject();
            parent = next;
        }
        parent[rest[^1]] = JsonNode.Parse(json);
    }
}
