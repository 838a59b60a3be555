namespace ContentGen;

/// <summary>Writes samples from -1 to 1 as a 16-bit mono PCM WAV file.</summary>
public static class WavFile
{
    public static byte[] Encode(double[] samples, int rate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(rate);
        w.Write(rate * 2);          // bytes per second
        w.Write((short)2);          // bytes per frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1, 1) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }
}
