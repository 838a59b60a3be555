namespace Engine;

/// <summary>Plays clips once. A device that cannot make sound stays silent and never throws.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    void Play(AudioClip clip, float volume);
}
