namespace Engine;

/// <summary>Clips by resource path, each read from content once.</summary>
public sealed class AudioLibrary(ContentStore content)
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.OrdinalIgnoreCase);

    public AudioClip Load(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        clip = new AudioClip(path, content.ReadBytes(path, ".wav"));
        _clips[path] = clip;
        return clip;
    }
}
