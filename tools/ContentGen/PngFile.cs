/*
 * Builds a complete PNG in memory: the signature, then IHDR, a single zlib-compressed IDAT and an
 * empty IEND, in the order the format demands. Encode supplies the payloads, and WriteChunk frames
 * each with a big-endian length and a checksum. The checksum table is filled once and only read
 * afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ContentGen;

/// <summary>Writes 8-bit RGBA pixels (straight alpha, rows top to bottom) as a PNG file.</summary>
public static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected four bytes per pixel", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        WriteChunk(file, "IHDR", header);

        using (var pixels = new MemoryStream())
        {
            // This inner block must end before ToArray is called: closing the zlib stream writes
            // out the last compressed bytes and its checksum, so reading the pixels sooner would
            // give a truncated IDAT.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    zlib.WriteByte(0);   // no row filter
                    zlib.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", pixels.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data but not the length. The running value passes through
        // Crc twice, so the all-ones start and the final inversion stay out here, applied once per
        // chunk.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
