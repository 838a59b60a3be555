namespace Engine;

/// <summary>The device of a headless run or a machine without sound: it remembers what it was asked to play.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<string> _played = new();

    public bool IsReady => false;

    /// <summary>The paths of the clips asked for, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    public void Play(AudioClip clip, float volume) => _played.Add(clip.Path);
}
