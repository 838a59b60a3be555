namespace ContentGen;

/// <summary>The game's seven sound effects, each built note by note.</summary>
public static class Sounds
{
    public static IReadOnlyList<(string Name, Synth Sound)> All() =>
    [
        ("get-diamond", GetDiamond()),
        ("spawn-flag", SpawnFlag()),
        ("add-coin", AddCoin()),
        ("pick-up", PickUp()),
        ("door", Door()),
        ("take-picture", TakePicture()),
        ("victory", Victory()),
    ];

    /// <summary>A quick rising bell arpeggio in E major that rings out with a sparkle on top.</summary>
    public static Synth GetDiamond()
    {
        var s = new Synth(0.95, seed: 1);
        int[] notes = [83, 88, 92, 95];   // B5 E6 G#6 B6
        for (int i = 0; i < notes.Length; i++)
        {
            s.Note(0.055 * i, Synth.Midi(notes[i]), 0.75 - 0.055 * i, 0.5, Timbre.Bell, decay: 5.5);
        }
        s.Note(0.22, Synth.Midi(100), 0.45, 0.12, Timbre.Sine, decay: 9);     // E7 glint
        s.Note(0, Synth.Midi(64), 0.6, 0.18, Timbre.Mellow, decay: 6);       // E4 body
        s.Echo(0.12, 0.22);
        s.Room(0.28);
        s.Master(fadeOut: 0.12);
        return s;
    }

    /// <summary>A swoop up into a bright two-note call.</summary>
    public static Synth SpawnFlag()
    {
        var s = new Synth(0.75, seed: 2);
        s.Glide(0, 330, 880, 0.17, 0.45, Timbre.Mellow, decay: 2);
        s.Noise(0, 0.18, 0.12, Biquad.BandPass(2200, 0.8), rise: 0.12, decay: 30);
        s.Note(0.16, Synth.Midi(79), 0.2, 0.45, Timbre.Mellow, decay: 6);    // G5
        s.Note(0.27, Synth.Midi(84), 0.4, 0.5, Timbre.Mellow, decay: 5);     // C6
        s.Note(0.27, Synth.Midi(96), 0.3, 0.1, Timbre.Bell, decay: 9);       // C7 shine
        s.Room(0.25);
        s.Master(fadeOut: 0.1);
        return s;
    }

    /// <summary>The coin: B5 then a ringing E6 on a rounded square wave, with a short echo.</summary>
    public static Synth AddCoin()
    {
        var s = new Synth(0.5, seed: 3);
        s.Note(0, Synth.Midi(83), 0.075, 0.45, Timbre.SoftSquare, decay: 2, attack: 0.003);
        s.Note(0.07, Synth.Midi(88), 0.38, 0.45, Timbre.SoftSquare, decay: 9, attack: 0.003);
        s.Note(0.07, Synth.Midi(100), 0.2, 0.06, Timbre.Bell, decay: 18);
        s.Echo(0.085, 0.25);
        s.Room(0.15);
        s.Master(fadeOut: 0.08);
        return s;
    }

    /// <summary>A round bloop that rises as the item leaves the floor.</summary>
    public static Synth PickUp()
    {
        var s = new Synth(0.32, seed: 4);
        s.Glide(0, 380, 950, 0.13, 0.6, Timbre.Mellow, decay: 8);
        s.Note(0.09, Synth.Midi(86), 0.2, 0.25, Timbre.Sine, decay: 14);     // D6 tail
        s.Room(0.18, size: 0.7);
        s.Master(fadeOut: 0.06);
        return s;
    }

    /// <summary>The latch clicks, the door swings with a soft whoosh, and it settles with a wooden knock.</summary>
    public static Synth Door()
    {
        var s = new Synth(0.75, seed: 5);
        s.Noise(0, 0.03, 0.35, Biquad.BandPass(3200, 2), rise: 0.001, decay: 160);
        s.Note(0, 2350, 0.05, 0.12, Timbre.Sine, decay: 70, attack: 0.001);
        s.Noise(0.03, 0.32, 0.35, Biquad.BandPass(520, 1.0), rise: 0.16, decay: 14);
        s.Glide(0.3, 150, 95, 0.35, 0.9, Timbre.Wood, decay: 13);
        s.Noise(0.3, 0.05, 0.25, Biquad.LowPass(1200, 0.7), rise: 0.002, decay: 80);
        s.Room(0.22);
        s.Master(fadeOut: 0.1);
        return s;
    }

    /// <summary>A camera shutter: a crisp click-clack with a tiny spring ring.</summary>
    public static Synth TakePicture()
    {
        var s = new Synth(0.42, seed: 6);
        s.Noise(0, 0.04, 0.6, Biquad.BandPass(3800, 1.1), rise: 0.001, decay: 110);
        s.Note(0, 1750, 0.05, 0.15, Timbre.Sine, decay: 80, attack: 0.001);
        s.Noise(0.085, 0.05, 0.5, Biquad.BandPass(1500, 1.2), rise: 0.001, decay: 90);
        s.Note(0.085, 1180, 0.06, 0.15, Timbre.Sine, decay: 70, attack: 0.001);
        s.Note(0.09, 4200, 0.15, 0.03, Timbre.Sine, decay: 30, attack: 0.002);
        s.Room(0.2, size: 0.6);
        s.Master(fadeOut: 0.06);
        return s;
    }

    /// <summary>A short fanfare in C: up the arpeggio, a skip back, and a ringing major chord with bells.</summary>
    public static Synth Victory()
    {
        var s = new Synth(2.4, seed: 7);
        (double At, int Note, double Length)[] melody =
        [
            (0.00, 67, 0.14), (0.13, 72, 0.14), (0.26, 76, 0.14), (0.39, 79, 0.36),
            (0.78, 76, 0.14), (0.91, 79, 0.16),
        ];
        foreach (var (at, note, length) in melody)
        {
            s.Note(at, Synth.Midi(note), length, 0.42, Timbre.SoftSquare, decay: 3.5, attack: 0.005);
            s.Note(at, Synth.Midi(note + 12), length, 0.08, Timbre.Bell, decay: 8);
        }
        const double chord = 1.06;
        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            s.Note(chord, Synth.Midi(note), 1.25, 0.24, Timbre.Mellow, decay: 1.4, attack: 0.01, vibrato: 0.004);
        }
        s.Note(chord, Synth.Midi(48), 1.1, 0.4, Timbre.Mellow, decay: 2.2);     // C3 root
        s.Note(chord, Synth.Midi(96), 0.9, 0.1, Timbre.Bell, decay: 4);         // C7
        s.Note(chord + 0.1, Synth.Midi(100), 0.8, 0.08, Timbre.Bell, decay: 4); // E7
        s.Note(chord + 0.2, Synth.Midi(103), 0.7, 0.06, Timbre.Bell, decay: 4); // G7
        s.Room(0.25, size: 1.2);
        s.Master(fadeOut: 0.25);
        return s;
    }
}
