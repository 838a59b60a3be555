using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The line of every object, array and property of a JSON text, by its path ("objects[2].behaviours[0].size"),
/// read in one pass before the text is parsed. The same pass refuses what a parsed document would only
/// trip over later: syntax errors and texts that are not valid Unicode.
/// </summary>
internal sealed class JsonLines
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);
    private readonly List<int> _lineStarts = [0];

    private JsonLines(byte[] utf8)
    {
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n') _lineStarts.Add(i + 1);
        }
    }

    /// <summary>The line of the value at <paramref name="path"/>, or null when the text has no such path.</summary>
    public int? Of(string? path) => path is not null && _lines.TryGetValue(path, out int line) ? line : null;

    /// <summary>Reads the map, or throws <see cref="BadJson"/> naming the problem and its line.</summary>
    public static JsonLines Read(byte[] utf8, JsonReaderOptions options)
    {
        var map = new JsonLines(utf8);
        var reader = new Utf8JsonReader(utf8, options);
        var frames = new Stack<Frame>();
        string? property = null;
        try
        {
            while (reader.Read())
            {
                int line = map.LineAt(reader.TokenStartIndex);
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = Text(ref reader, line);
                        map._lines.TryAdd(Join(frames.Peek().Path, property), line);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        var path = ValuePath(frames, property);
                        map._lines.TryAdd(path, line);
                        frames.Push(new Frame(path, reader.TokenType == JsonTokenType.StartArray));
                        property = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.Pop();
                        if (frames.Count > 0 && frames.Peek().IsArray) frames.Peek().Index++;
                        break;
                    case JsonTokenType.String:
                        Text(ref reader, line);
                        Advance(frames);
                        break;
                    default:
                        Advance(frames);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            throw new BadJson($"syntax error: {FirstSentence(e.Message)}", (int)(e.LineNumber ?? 0) + 1);
        }
        return map;
    }

    /// <summary>The 1-based line of a byte offset.</summary>
    public int LineAt(long offset)
    {
        int i = _lineStarts.BinarySearch((int)Math.Min(offset, int.MaxValue));
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    private static string ValuePath(Stack<Frame> frames, string? property)
    {
        if (frames.Count == 0) return "";
        var parent = frames.Peek();
        return parent.IsArray ? $"{parent.Path}[{parent.Index}]" : Join(parent.Path, property ?? "");
    }

    private static void Advance(Stack<Frame> frames)
    {
        if (frames.Count > 0 && frames.Peek().IsArray) frames.Peek().Index++;
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    // An escaped lone surrogate ("\uD800") is valid JSON but no text: refuse it here, with its line.
    private static string Text(ref Utf8JsonReader reader, int line)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw new BadJson("a text in the file is not valid Unicode (an unpaired surrogate)", line);
        }
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (i < 0) i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private sealed class Frame(string path, bool isArray)
    {
        public string Path { get; } = path;
        public bool IsArray { get; } = isArray;
        public int Index { get; set; }
    }

    /// <summary>A text that cannot be read as JSON, and the line where reading stopped.</summary>
    public sealed class BadJson(string reason, int line) : Exception(reason)
    {
        public int Line { get; } = line;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
