using Engine;
using Pellomar.Storage;

namespace Pellomar.Sound;

/// <summary>The persisted sound and vibration switches, and playing a clip once while sound is on.</summary>
public static class SoundService
{
    public const string SOUND_KEY = "SOUND_KEY";
    public const string VIBRATE_KEY = "VIBRATE_KEY";

    public static bool GetStateSound() => PreferenceService.Get(SOUND_KEY, true);

    public static void SetStateSound(bool state) => PreferenceService.Set(SOUND_KEY, state);

    public static bool GetStateVibrate() => PreferenceService.Get(VIBRATE_KEY, true);

    public static void SetStateVibrate(bool state) => PreferenceService.Set(VIBRATE_KEY, state);

    public static void EnableOrDisableSound(Action<bool>? onChange)
    {
        SetStateSound(!GetStateSound());
        onChange?.Invoke(GetStateSound());
    }

    public static void EnableOrDisableVibrate() => SetStateVibrate(!GetStateVibrate());

    /// <summary>Each play makes one "Sound" object in the current scene; it goes with the scene.</summary>
    public static void PlaySound(AudioClip? audioClip)
    {
        if (!GetStateSound() || audioClip is null) return;
        var runtime = Runtime.Current;
        if (runtime is null) return;
        var source = runtime.CreateObject("Sound").AddBehaviour<AudioSource>();
        source.PlayOneShot(audioClip);
    }
}
