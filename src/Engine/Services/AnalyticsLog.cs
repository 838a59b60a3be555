using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The publisher's analytics events on the desktop: one JSON object per line in analytics.jsonl in the
/// data folder, with the event's name, its properties and the local time. Each line goes to the end of the
/// file in one write, so a full disk can tear only the last line, and a torn last line is cut off before
/// the first event of a run. A link, a FIFO or anything but a regular file is refused. A disk that refuses
/// the write loses the event, never the game, and says so once per run.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string _folder;
    private readonly IWallClock _clock;
    private string? _checkedPath;
    private string? _warnedPath;

    public AnalyticsLog(string folder, IWallClock clock)
    {
        _folder = folder;
        _clock = clock;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    public void GameStarted(string level) => Append(Line("game_started", finished: null, level));

    public void GameFinished(bool completed, int score, string level) => Append(Line("game_finished", (completed, score), level));

    /// <summary>
    /// One line: the event's name, what a finished game scored, the level and the local time, in that order, escaped
    /// as the serializer's defaults escape text. Written field by field, not through the serializer, whose first use
    /// costs a start more than everything else here.
    /// </summary>
    private byte[] Line(string name, (bool Completed, int Score)? finished, string level)
    {
        var buffer = new ArrayBufferWriter<byte>(160);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            if (finished is { } game)
            {
                writer.WriteBoolean("completed", game.Completed);
                writer.WriteNumber("score", game.Score);
            }
            writer.WriteString("level", level);
            writer.WriteString("time", _clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private void Append(byte[] line)
    {
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(_folder);
            if (NativeFiles.Available) AppendNatively(path, line);
            else AppendManaged(path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Checked again before the next line: this one may have torn.
            _checkedPath = null;
            if (_warnedPath == path) return;
            _warnedPath = path;
            Console.Error.WriteLine($"housebreakers: could not record analytics events in '{path}' ({e.Message.ReplaceLineEndings(" ")}); this run goes on without telling again");
        }
    }

    private void AppendNatively(string path, byte[] line)
    {
        using var file = NativeFiles.OpenForAppending(path, out var failure)
            ?? throw new IOException(failure.Number switch
            {
                NativeFiles.TooManyLinks => "it is a link; refused",
                _ => failure.Message,
            });
        if (NativeFiles.KindOf(file, out long size) != NativeFiles.Kind.Regular) throw new IOException("it is not a regular file");
        if (_checkedPath != path)
        {
            CutTornLastLine(file, size);
            _checkedPath = path;
        }
        long written = NativeFiles.WriteOnce(file, line, out failure);
        if (written < 0) throw new IOException(failure.Message);
        if (written < line.Length) throw new IOException($"only {written} of {line.Length} bytes were written");
    }

    private void AppendManaged(string path, byte[] line)
    {
        if (new FileInfo(path).LinkTarget is not null) throw new IOException("it is a link; refused");
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        if (_checkedPath != path)
        {
            CutTornLastLine(file.SafeFileHandle, file.Length);
            _checkedPath = path;
        }
        file.Seek(0, SeekOrigin.End);
        file.Write(line);
    }

    /// <summary>A last line without its end was torn by a crash or a full disk: it goes, the whole lines stay.</summary>
    private static void CutTornLastLine(Microsoft.Win32.SafeHandles.SafeFileHandle file, long size)
    {
        if (size == 0) return;
        var tail = new byte[Math.Min(size, 64 * 1024)];
        long start = size - tail.Length;
        int read = RandomAccess.Read(file, tail, start);
        if (read > 0 && tail[read - 1] == (byte)'\n') return;
        // Lines are a few hundred bytes, so the last whole one ends within the tail; a tail without any end
        // of line is one torn line or not ours, and goes whole.
        int lastEnd = Array.LastIndexOf(tail, (byte)'\n', read - 1);
        long keep = lastEnd < 0 ? (start == 0 ? 0 : size) : start + lastEnd + 1;
        if (keep < size) RandomAccess.SetLength(file, keep);
    }
}
