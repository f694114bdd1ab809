using System.Globalization;
using System.Text;

namespace Quorvel.Game;

/// <summary>The statistics screen's export: a table written as CSV (RFC 4180) into stats/ in the data directory.</summary>
public static class StatsCsv
{
    public const string FOLDER = "stats";

    /// <summary>Writes the table to "stats/quorvel-stats-20261223-004512.csv" ("-2", "-3"... after a name taken); answers the path.</summary>
    public static string Write(string dataDirectory, DateTime when, IReadOnlyList<string[]> table)
    {
        var folder = Path.Combine(dataDirectory, FOLDER);
        Directory.CreateDirectory(folder);
        var path = Quorvel.Core.Utils.StampedPath(folder, "quorvel-stats-", when, ".csv");
        File.WriteAllText(path, Text(table), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        return path;
    }

    /// <summary>The table as CSV text, a field quoted when it holds a comma, a quote or a line break.</summary>
    public static string Text(IReadOnlyList<string[]> table)
    {
        var sb = new StringBuilder();
        foreach (var row in table)
        {
            for (int i = 0; i < row.Length; i++)
            {
                if (i > 0) sb.Append(',');
                var f = row[i];
                if (f.IndexOfAny([',', '"', '\n', '\r']) >= 0) sb.Append('"').Append(f.Replace("\"", "\"\"")).Append('"');
                else sb.Append(f);
            }
            sb.Append("\r\n");
        }
        return sb.ToString();
    }
}
