using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays clips through raylib's audio device. Without a sound card it stays silent: <see cref="IsReady"/> is
/// false and <see cref="Play"/> does nothing. Each clip is decoded once, on first play, and owned here.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<LoadedSound> _loaded = new();
    private bool _disposed;

    /// <summary>
    /// Opens the default sound device. Unless <paramref name="verbose"/>, raylib logs nothing and what the
    /// sound libraries print while looking for a device is swallowed; <see cref="IsReady"/> tells the outcome.
    /// </summary>
    public RaylibAudioDevice(bool verbose = false)
    {
        RaylibLog.Configure(verbose);
        if (verbose) InitAudioDevice();
        else QuietNativeOutput.Run(InitAudioDevice);
        IsReady = IsAudioDeviceReady();
    }

    public bool IsReady { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady || volume <= 0f) return;
        if (clip.DeviceHandle is not LoadedSound sound)
        {
            sound = LoadedSound.Decode(clip.Wav);
            clip.DeviceHandle = sound;
            _loaded.Add(sound);
        }
        sound.Play(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _loaded) s.Unload();
        _loaded.Clear();
        if (IsReady) CloseAudioDevice();
        IsReady = false;
    }
}
