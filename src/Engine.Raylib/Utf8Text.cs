namespace Engine.RaylibBackend;

/// <summary>
/// A string as raylib reads it (UTF-8) and its last line layout. Cached per string, so a steady label is
/// encoded and wrapped once, not every frame.
/// </summary>
internal sealed class Utf8Text
{
    private readonly List<int> _starts = new();
    private readonly List<int> _lengths = new();
    private (uint Font, float Pixels, float Spacing, float Width) _laidOutFor = (0, -1, 0, 0);

    private Utf8Text(byte[] bytes, int length)
    {
        Bytes = bytes;
        Length = length;
    }

    /// <summary>The encoded text in its first <see cref="Length"/> bytes; a text encoded again in place may leave more room.</summary>
    public byte[] Bytes { get; private set; }

    public int Length { get; private set; }

    public int LineCount => _starts.Count;

    public int LineStart(int line) => _starts[line];

    public int LineLength(int line) => _lengths[line];

    public static Utf8Text Encode(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Blank(bytes);
        return new Utf8Text(bytes, bytes.Length);
    }

    /// <summary>
    /// Encodes <paramref name="text"/> over what this held, in the same bytes while they have room, and forgets the
    /// layout: a label whose text changes keeps one of these rather than a new one per text.
    /// </summary>
    public void Set(ReadOnlySpan<char> text)
    {
        int needed = System.Text.Encoding.UTF8.GetByteCount(text);
        if (needed > Bytes.Length) Bytes = new byte[Math.Max(needed, Bytes.Length * 2)];
        Length = System.Text.Encoding.UTF8.GetBytes(text, Bytes);
        Blank(Bytes.AsSpan(0, Length));
        _laidOutFor = (0, -1, 0, 0);
    }

    /// <summary>An empty text with room for <paramref name="capacity"/> bytes, to be <see cref="Set"/>.</summary>
    public static Utf8Text WithRoom(int capacity) => new(new byte[capacity], 0);

    // Tabs and carriage returns would draw as missing glyphs.
    private static void Blank(Span<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\r' || bytes[i] == (byte)'\t') bytes[i] = (byte)' ';
        }
    }

    /// <summary>
    /// Breaks the text at its line breaks and, when <paramref name="maxWidth"/> is positive, between words
    /// so that lines fit; a word wider than the width keeps a line of its own. Reuses the last layout when
    /// asked for the same one.
    /// </summary>
    /// <param name="measure">Width of a byte run at the layout's font and size.</param>
    public void Layout(uint font, float pixels, float spacing, float maxWidth, Func<byte[], int, int, float> measure)
    {
        var key = (font, pixels, spacing, maxWidth);
        if (_laidOutFor == key) return;
        _laidOutFor = key;
        _starts.Clear();
        _lengths.Clear();
        int lineStart = 0;
        for (int i = 0; i <= Length; i++)
        {
            if (i < Length && Bytes[i] != (byte)'\n') continue;
            Wrap(lineStart, i - lineStart, maxWidth, measure);
            lineStart = i + 1;
        }
    }

    private void Wrap(int start, int length, float maxWidth, Func<byte[], int, int, float> measure)
    {
        int end = start + length;
        if (maxWidth <= 0f || length == 0 || measure(Bytes, start, length) <= maxWidth)
        {
            Add(start, length);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Greedy: take words while the run up to the end of the next one still fits; the first always goes.
            int taken = -1;
            for (int wordStart = lineStart; ;)
            {
                int wordEnd = wordStart;
                while (wordEnd < end && Bytes[wordEnd] != (byte)' ') wordEnd++;
                if (taken >= 0 && measure(Bytes, lineStart, wordEnd - lineStart) > maxWidth) break;
                taken = wordEnd;
                if (wordEnd >= end) break;
                wordStart = wordEnd + 1;
            }
            Add(lineStart, taken - lineStart);
            lineStart = taken;
            while (lineStart < end && Bytes[lineStart] == (byte)' ') lineStart++;
        }
    }

    private void Add(int start, int length)
    {
        _starts.Add(start);
        _lengths.Add(length);
    }
}
