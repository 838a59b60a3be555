using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// A decoded clip with a few aliases sharing its samples, so quick repeats (coins picked up in a row)
/// overlap instead of cutting each other off.
/// </summary>
internal sealed class LoadedSound
{
    private const int Voices = 4;

    private readonly Sound[] _voices;
    private int _count;
    private int _next;

    private LoadedSound(Sound main, bool valid)
    {
        _voices = new Sound[Voices];
        _voices[0] = main;
        _count = 1;
        IsValid = valid;
    }

    /// <summary>False when the bytes were not a WAV raylib could decode: playing it does nothing.</summary>
    public bool IsValid { get; }

    public static LoadedSound Decode(byte[] wav)
    {
        var wave = LoadWaveFromMemory(".wav", wav);
        if (!IsWaveValid(wave)) return new LoadedSound(default, false);
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return new LoadedSound(sound, IsSoundValid(sound));
    }

    public void Play(float volume)
    {
        if (!IsValid) return;
        var voice = FreeVoice();
        SetSoundVolume(voice, volume);
        PlaySound(voice);
    }

    public void Unload()
    {
        if (!IsValid) return;
        // Aliases first: they point into the main sound's samples.
        for (int i = 1; i < _count; i++) UnloadSoundAlias(_voices[i]);
        UnloadSound(_voices[0]);
        _count = 0;
    }

    private Sound FreeVoice()
    {
        for (int i = 0; i < _count; i++)
        {
            if (!IsSoundPlaying(_voices[i])) return _voices[i];
        }
        if (_count < Voices)
        {
            _voices[_count] = LoadSoundAlias(_voices[0]);
            return _voices[_count++];
        }
        // All busy: restart the oldest-started voice in turn.
        _next = (_next + 1) % _count;
        return _voices[_next];
    }
}
