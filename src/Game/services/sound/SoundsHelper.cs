/*
 * Turns a Sound value into a clip name through a parallel array, loads that clip from the current
 * runtime and hands it to SoundService, which plays nothing for null.
 */
using Engine;
using Pellomar.Sound;

/// <summary>The game's sound effects by name, each a clip under "Sounds/".</summary>
public static class SoundsHelper
{
    public enum Sound
    {
        GET_DIAMOND = 0,
        SPAWN_FLAG = 1,
        ADD_COIN = 2,
        PICK_UP = 3,
        DOOR = 4,
        TAKE_PICTURE = 5,
        VICTORY = 6,
    }

    /// <summary>
    /// Indexed by the enum's value, so the order must match: DOOR = 4 picks "door". A new sound
    /// also needs the bound of 7 raised.
    /// </summary>
    private static readonly string[] Keys = ["get-diamond", "spawn-flag", "add-coin", "pick-up", "door", "take-picture", "victory"];

    public static void PlaySound(Sound sound) => SoundService.PlaySound(GetAudioClipByEnum(sound));

    private static AudioClip? GetAudioClipByEnum(Sound sound) =>
        (int)sound is >= 0 and < 7 ? GetAudioClipByKey(Keys[(int)sound]) : null;

    private static AudioClip? GetAudioClipByKey(string key)
    {
        var runtime = Runtime.Current;
        if (runtime is null) return null;
        try
        {
            return runtime.AudioClips.Load("Sounds/" + key);
        }
        catch (ContentPathException)
        {
            return null;
        }
    }
}
