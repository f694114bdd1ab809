namespace Quorvel.Game;

/// <summary>What a logged line was when it showed.</summary>
public enum LoggedKind { Message, Question, Alert, Tip }

/// <summary>One line of the message log: its kind, its text as shown and the game time it came at, in seconds.</summary>
public readonly record struct LoggedMessage(LoggedKind kind, string text, int at);

/// <summary>
/// The last messages, questions, alerts and tips of this run, newest last. It belongs to the session, so a colony
/// switch, which builds the game scene again, keeps it.
/// </summary>
public sealed class MessageLog
{
    public const int CAPACITY = 100;
    readonly List<LoggedMessage> lines = [];

    /// <summary>Grows whenever a line is added, so a view knows when to fill itself again.</summary>
    public int version { get; private set; }

    public IReadOnlyList<LoggedMessage> Lines => lines;

    public void Add(LoggedKind kind, string text, int at)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (lines.Count == CAPACITY) lines.RemoveAt(0);
        lines.Add(new LoggedMessage(kind, text.Trim(), at));
        version++;
    }
}
