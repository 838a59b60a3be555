using System.IO.Compression;
using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// A recorded run: the seed, the stored entries the game starts from (level, money, switches), and every
/// frame's length and input. On disk: the 8 bytes "HBREPLAY", a format version byte, then the rest
/// deflated (gzip, whose checksum catches a damaged file).
/// </summary>
public sealed class ReplayFile
{
    public const byte Version = 1;

    private static readonly byte[] Magic = "HBREPLAY"u8.ToArray();

    /// <summary>The stored entries a replay starts from; every one the game reads as a number.</summary>
    public static readonly string[] StoredKeys =
        [Constants.CURRENT_LEVEL_KEY, Constants.MONEY_AMOUNT_KEY, Pellomar.Sound.SoundService.SOUND_KEY, Pellomar.Sound.SoundService.VIBRATE_KEY, ControlsHint.SEEN_KEY];

    public int Seed { get; init; }

    public SortedDictionary<string, int> Stored { get; } = new(StringComparer.Ordinal);

    public List<(float Seconds, InputFrame Input)> Frames { get; } = new();

    /// <summary>The entries of <see cref="StoredKeys"/> that <paramref name="store"/> holds now.</summary>
    public void TakeStored(IPreferenceStore store)
    {
        foreach (var key in StoredKeys)
        {
            if (store.HasKey(key)) Stored[key] = store.GetInt(key, 0);
        }
    }

    /// <summary>Writes the file whole, through a temporary file, so a half-written replay never stands in its place.</summary>
    public void Write(string path)
    {
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            file.Write(Magic);
            file.WriteByte(Version);
            using var zip = new GZipStream(file, CompressionLevel.SmallestSize);
            using var w = new BinaryWriter(zip);
            w.Write(Seed);
            w.Write(Stored.Count);
            foreach (var (key, value) in Stored)
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write(Frames.Count);
            foreach (var (seconds, input) in Frames)
            {
                w.Write(seconds);
                w.Write(input.PointerPosition.X);
                w.Write(input.PointerPosition.Y);
                w.Write((byte)((input.PointerHeld ? 1 : 0) | (input.PointerPressed ? 2 : 0) | (input.PointerReleased ? 4 : 0) | (input.WindowFocused ? 8 : 0)));
                w.Write(input.Stick.X);
                w.Write(input.Stick.Y);
                w.Write(input.KeysHeld);
                w.Write(input.KeysPressed);
            }
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a replay.</summary>
    /// <exception cref="ReplayFormatException">Not a replay, another format version, or damaged; the message is one line.</exception>
    public static ReplayFile Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read);
            Span<byte> head = stackalloc byte[Magic.Length + 1];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..Magic.Length].SequenceEqual(Magic))
            {
                throw new ReplayFormatException($"{path} is not a replay of this game");
            }
            if (head[^1] != Version) throw new ReplayFormatException($"{path} is a replay of format version {head[^1]}; this game plays version {Version}");
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(zip);
            var replay = new ReplayFile { Seed = r.ReadInt32() };
            int stored = r.ReadInt32();
            if (stored < 0 || stored > StoredKeys.Length) throw new InvalidDataException("bad count of stored entries");
            for (int i = 0; i < stored; i++)
            {
                string key = r.ReadString();
                if (Array.IndexOf(StoredKeys, key) < 0) throw new InvalidDataException($"unknown stored entry '{key}'");
                replay.Stored[key] = r.ReadInt32();
            }
            int frames = r.ReadInt32();
            if (frames < 0) throw new InvalidDataException("bad frame count");
            for (int i = 0; i < frames; i++)
            {
                float seconds = r.ReadSingle();
                var pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
                byte flags = r.ReadByte();
                var stick = new Vector2(r.ReadSingle(), r.ReadSingle());
                uint held = r.ReadUInt32(), pressed = r.ReadUInt32();
                if (!float.IsFinite(seconds) || seconds < 0 || seconds > 1) throw new InvalidDataException($"frame {i} lasts {seconds} seconds");
                replay.Frames.Add((seconds, new InputFrame(pointer, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, stick, (flags & 8) != 0, held, pressed)));
            }
            // Nothing may follow the last frame.
            if (zip.ReadByte() != -1) throw new InvalidDataException("data after the last frame");
            return replay;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path} cannot be played: {e.Message.ReplaceLineEndings(" ")}");
        }
    }
}

