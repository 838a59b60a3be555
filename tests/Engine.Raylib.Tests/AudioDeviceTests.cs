using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class AudioDeviceTests
{
    [Fact]
    public void Playing_never_throws_with_or_without_a_sound_card_even_for_bad_bytes()
    {
        using var device = new RaylibAudioDevice();
        var good = new AudioClip("Sounds/beep", Beep());
        var bad = new AudioClip("Sounds/broken", [1, 2, 3, 4]);

        for (int i = 0; i < 6; i++) device.Play(good, 0.8f); // more than the voices of one clip
        device.Play(bad, 1f);

        // A device that works decodes each clip once and keeps it on the clip; a silent one touches nothing.
        if (device.IsReady) Assert.NotNull(good.DeviceHandle);
        else Assert.Null(good.DeviceHandle);
    }

    private static byte[] Beep(int rate = 22050)
    {
        int n = rate / 10;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2);
        w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(2 * Math.PI * 880 * i / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
