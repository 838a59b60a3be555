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

    private Utf8Text(byte[] bytes) => Bytes = bytes;

    public byte[] Bytes { get; }

    public int LineCount => _starts.Count;

    public int LineStart(int line) => _starts[line];

    public int LineLength(int line) => _lengths[line];

    public static Utf8Text Encode(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\r' || bytes[i] == (byte)'\t') bytes[i] = (byte)' ';
        }
        return new Utf8Text(bytes);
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
        for (int i = 0; i <= Bytes.Length; i++)
        {
            if (i < Bytes.Length && Bytes[i] != (byte)'\n') continue;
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
