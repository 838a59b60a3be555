namespace Engine;

/// <summary>A sound loaded by resource path (such as "Sounds/add-coin"): the bytes of a WAV file.</summary>
public sealed class AudioClip(string path, byte[] wav)
{
    public string Path { get; } = path;
    public byte[] Wav { get; } = wav;

    /// <summary>An identity the audio device may hang its own handle on.</summary>
    public object? DeviceHandle { get; set; }
}
