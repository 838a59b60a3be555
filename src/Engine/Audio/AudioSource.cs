namespace Engine;

/// <summary>Plays clips once through the runtime's audio device.</summary>
public sealed class AudioSource : Behaviour
{
    public float volume = 1f;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Runtime.Audio.Play(clip, volume * volumeScale);
}
