/*
 * Checks the stored switches for sound and vibration and what the helpers then send to the
 * devices. The constructor opens a preference store in a temporary folder and builds a Runtime
 * with it and a recording vibrator; the static services work on whichever Runtime was built last.
 * Tests that listen for sounds therefore build another one, with a silent audio device that lists
 * what was played and the same store. Switch values are also read back from a reopened file.
 */
using Engine;
using Pellomar.Sound;

namespace Game.Tests.services;

public sealed class SoundAndVibrationTests : IDisposable
{
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "hb-sound-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingVibrator _vibrator = new();
    private readonly PreferenceStore _store;

    public SoundAndVibrationTests()
    {
        _store = PreferenceStore.Open(_prefs);
        _ = new Runtime(new RuntimeOptions { Seed = 1, Vibrator = _vibrator, Preferences = _store });
    }

    /// <summary>
    /// The folder may not exist, as not every test saves, so it is looked for before it is deleted.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_prefs)) Directory.Delete(_prefs, recursive: true);
    }

    /// <summary>What the next start of the game reads from the file.</summary>
    private PreferenceStore SavedAndReopened()
    {
        // Saved explicitly before the file is opened again; the second store then shows what is on
        // disk and not what the first holds in memory.
        _store.Save();
        return PreferenceStore.Open(_prefs);
    }

    [Fact]
    public void A_fresh_install_has_sound_and_vibration_on()
    {
        Assert.True(SoundService.GetStateSound());
        Assert.True(SoundService.GetStateVibrate());
        // Sound is on although nothing is stored: the value comes from the default, and reading it
        // does not write the key.
        Assert.False(_store.HasKey(SoundService.SOUND_KEY));
    }

    [Fact]
    public void Flipping_vibration_is_stored_at_once_and_flipping_twice_restores_it()
    {
        SoundService.EnableOrDisableVibrate();
        Assert.False(SoundService.GetStateVibrate());
        // The default passed is the opposite of what is expected, here 1 against 0, so a key
        // missing from the file cannot pass for a stored value.
        Assert.Equal(0, SavedAndReopened().GetInt(SoundService.VIBRATE_KEY, 1));
        Assert.True(SoundService.GetStateSound());

        SoundService.EnableOrDisableVibrate();
        Assert.True(SoundService.GetStateVibrate());
        Assert.Equal(1, SavedAndReopened().GetInt(SoundService.VIBRATE_KEY, 0));
    }

    [Fact]
    public void Flipping_sound_calls_back_once_with_the_new_value_and_works_without_a_callback()
    {
        var seen = new List<bool>();
        SoundService.EnableOrDisableSound(seen.Add);
        Assert.Equal([false], seen);
        SoundService.EnableOrDisableSound(seen.Add);
        Assert.Equal([false, true], seen);

        // The third flip takes sound from on to off again, this time with nobody to tell.
        SoundService.EnableOrDisableSound(null);
        Assert.False(SoundService.GetStateSound());
        Assert.Equal(0, SavedAndReopened().GetInt(SoundService.SOUND_KEY, 1));
        Assert.True(SoundService.GetStateVibrate());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_timed_vibration_honours_the_switch_and_a_pattern_or_cancel_always_reach_the_vibrator(bool vibrationOn)
    {
        SoundService.SetStateVibrate(vibrationOn);
        // Only this timed call asks the switch. With vibration off the vibrator must still get the
        // pattern and the cancel, and nothing else.
        VibrateHelper.Vibrate(100);
        VibrateHelper.Vibrate([0, 200, 100, 300], 1);
        VibrateHelper.Cancel();

        var asked = _vibrator.Requests;
        var expected = new List<string>();
        if (vibrationOn) expected.Add("100 ms");
        expected.Add("pattern 0,200,100,300 from 1");
        expected.Add("cancel");
        // Each request becomes one line of text so that kind, values and order are compared
        // together. Cancel is tested first, then a pattern; what is left is a timed request.
        Assert.Equal(expected, asked.Select(r => r.Cancel ? "cancel" : r.Pattern is { } p ? $"pattern {string.Join(',', p)} from {r.Repeat}" : $"{r.Milliseconds} ms"));
        Assert.True(VibrateHelper.HasVibrator());
    }

    [Fact]
    public void Each_play_of_a_sound_makes_one_more_Sound_object_playing_its_packaged_clip()
    {
        var audio = new SilentAudioDevice();
        // Built after the constructor's Runtime, so it is the one the sound helper plays through,
        // and its device records the clips.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Audio = audio, Preferences = _store });
        runtime.Frame(1f / 60f);

        SoundsHelper.PlaySound(SoundsHelper.Sound.ADD_COIN);
        SoundsHelper.PlaySound(SoundsHelper.Sound.ADD_COIN);
        SoundsHelper.PlaySound(SoundsHelper.Sound.VICTORY);

        // Playing the same sound twice leaves two objects: a source that is already there is not
        // used again.
        Assert.Equal(3, runtime.Roots.Count(o => o.Name == "Sound" && o.GetBehaviour<AudioSource>() is not null));
        Assert.Equal(["Sounds/add-coin", "Sounds/add-coin", "Sounds/victory"], audio.Played);
        // The clip is the shipped WAV file.
        Assert.Equal("RIFF"u8.ToArray(), runtime.AudioClips.Load("Sounds/add-coin").Wav[..4]);
    }

    [Fact]
    public void With_sound_off_or_an_unknown_sound_nothing_is_made_or_heard()
    {
        var audio = new SilentAudioDevice();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Audio = audio, Preferences = _store });
        // The unknown values are played while sound is still on, so their silence is due to the
        // value and not to the switch.
        SoundsHelper.PlaySound((SoundsHelper.Sound)7);
        SoundsHelper.PlaySound((SoundsHelper.Sound)(-1));
        SoundService.SetStateSound(false);
        SoundsHelper.PlaySound(SoundsHelper.Sound.ADD_COIN);

        Assert.DoesNotContain(runtime.Roots, o => o.Name == "Sound");
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void Every_sound_of_the_game_has_its_clip_packaged()
    {
        var audio = new SilentAudioDevice();
        _ = new Runtime(new RuntimeOptions { Seed = 1, Audio = audio, Preferences = _store });
        // GetValues returns the members in order of value, so the expected clips follow the enum.
        // A sound added without a line in the list below makes the counts differ.
        foreach (var sound in Enum.GetValues<SoundsHelper.Sound>()) SoundsHelper.PlaySound(sound);
        Assert.Equal(
            ["Sounds/get-diamond", "Sounds/spawn-flag", "Sounds/add-coin", "Sounds/pick-up", "Sounds/door", "Sounds/take-picture", "Sounds/victory"],
            audio.Played);
    }
}
