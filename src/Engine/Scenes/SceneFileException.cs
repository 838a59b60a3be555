using System.Text;

namespace Engine;

/// <summary>
/// A scene or prefab file that cannot be loaded. The message is one line of bounded length,
/// <c>file:line: object.field: reason</c>, whatever the file holds.
/// </summary>
public sealed class SceneFileException : Exception
{
    /// <summary>No message is longer than this, however long the names and texts it quotes.</summary>
    public const int MaxMessageLength = 400;

    public SceneFileException(string file, int line, string? objectId, string? field, string reason, Exception? inner = null)
        : base(Format(file, line, objectId, field, reason), inner)
    {
        File = file;
        Line = line;
        ObjectId = objectId;
        Field = field;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>The 1-based line in <see cref="File"/>, or 0 when the problem has no line of its own.</summary>
    public int Line { get; }
    public string? ObjectId { get; }
    public string? Field { get; }
    public string Reason { get; }

    /// <summary><c>file:line: object.field: reason</c>, each part cut short and made printable.</summary>
    public static string Format(string file, int line, string? objectId, string? field, string reason)
    {
        var text = new StringBuilder(MaxMessageLength);
        text.Append(Clean(file, 120));
        if (line > 0) text.Append(':').Append(line);
        text.Append(": ");
        if (objectId is not null || field is not null)
        {
            if (objectId is not null) text.Append(Clean(objectId, 60));
            if (objectId is not null && field is not null) text.Append('.');
            if (field is not null) text.Append(Clean(field, 80));
            text.Append(": ");
        }
        text.Append(Clean(reason, MaxMessageLength - text.Length));
        return text.ToString();
    }

    /// <summary>The text on one line, at most <paramref name="max"/> characters, with control characters and broken surrogates shown as '?'.</summary>
    public static string Clean(string text, int max)
    {
        max = Math.Max(max, 8);
        int keep = text.Length > max ? max - 1 : max;
        var result = new StringBuilder(Math.Min(text.Length, max));
        for (int i = 0; i < text.Length; i++)
        {
            if (result.Length >= keep)
            {
                result.Append('…');
                break;
            }
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
            }
            else if (char.IsSurrogate(c) || char.IsControl(c))
            {
                result.Append('?');
            }
            else
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }
}
