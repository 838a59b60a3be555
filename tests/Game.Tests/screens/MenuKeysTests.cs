/*
 * Drives the main menu and the pause screen with tapped keys, pad buttons and a leaning stick, and
 * checks which control holds the focus afterwards. Each test runs in its own ShippedHouse: input
 * is set in the host's BeforeFrame hook, a frame is stepped, and the result is read from the
 * MenuFocus whose owner carries the screen's name. Game state, stored switches and the menus
 * themselves are read through statics such as DataState and PauseMenu.Instance. Confirm keys do
 * nothing in the first half second of the main menu, so tests step 30 frames before they rely on
 * one.
 */
using Engine;
using Pellomar.Sound;
using Pellomar.Storage;

namespace Game.Tests.screens;

/// <summary>The shipped screens of the first house worked by keys and pad buttons alone, headless at 60 Hz.</summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly ShippedHouse _house = new();
    private Runtime _runtime => _house.Runtime;
    private HeadlessHost _host => _house.Host;

    public void Dispose() => _house.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step();
    }

    /// <summary>
    /// The tap is made in the hook so that it falls inside the one stepped frame. The hook is
    /// cleared afterwards, or each later step would tap the key again.
    /// </summary>
    private void Press(Key key)
    {
        _host.BeforeFrame = r => r.Input.TapKey(key);
        _host.Step();
        _host.BeforeFrame = null;
    }

    /// <summary>
    /// Single throws when no menu or more than one has this owner name, so a renamed screen fails
    /// here and not in a later assertion.
    /// </summary>
    private MenuFocus MenuOf(string screen) => _runtime.FindAll<MenuFocus>().Single(f => f.Owner.Name == screen);

    private string? FocusedName(string screen) => MenuOf(screen).Focused?.Owner.Name;

    private SceneObject Ring(string screen) => MenuOf(screen).highlight.Owner;

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void A_confirm_key_starts_the_level_from_the_main_menu_once_the_tap_would(Key key)
    {
        Press(key);
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState); // the first half second ignores taps too
        // 30 frames at 60 Hz are half a second, which together with the frame of the first press
        // carries the second press past the wait.
        Frames(30);
        Press(key);
        Assert.Equal(GameState.IS_STARTING, DataState.GameState);
    }

    [Fact]
    public void Arrows_walk_a_visible_focus_through_the_settings_and_esc_drops_it_without_pausing()
    {
        Frames(30);
        Assert.False(Ring("Main Menu").ActiveSelf);
        Press(Key.Down);
        Assert.Equal("Settings Button", FocusedName("Main Menu"));
        Assert.True(Ring("Main Menu").ActiveInHierarchy);
        var settings = MenuOf("Main Menu").Focused!.Owner.GetBehaviour<UiRect>()!.DrawnRect;
        var ring = MenuOf("Main Menu").highlight.DrawnRect;
        // Both corners of the button must lie inside the ring, and the ring may be less than 20
        // units wider, so one drawn round the whole menu would fail.
        Assert.True(ring.Contains(settings.Min) && ring.Contains(settings.Max) && ring.Width < settings.Width + 20, $"the ring lies just round the button: {ring} about {settings}");

        Press(Key.Enter); // opens the popup, and does not start the level
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        Assert.True(SettingsMenu.Instance!.VibrateButton!.ActiveSelf);
        Press(Key.Down);
        Assert.Equal("Vibrate Button", FocusedName("Main Menu"));
        Press(Key.Down);
        Assert.Equal("Sound Button", FocusedName("Main Menu"));
        Press(Key.Down); // nothing further down: the focus stays
        Assert.Equal("Sound Button", FocusedName("Main Menu"));
        Press(Key.Space);
        Assert.False(SoundService.GetStateSound());
        Press(Key.Up);
        Assert.Equal("Vibrate Button", FocusedName("Main Menu"));

        // With a focus held, Escape only drops it. The same key pauses when there is none, as the
        // pause tests show, hence the check on IsPaused below.
        Press(Key.Escape);
        Assert.Null(FocusedName("Main Menu"));
        Assert.False(Ring("Main Menu").ActiveSelf);
        Assert.False(PauseMenu.Instance!.IsPaused);
        Press(Key.Enter); // no focus now: the key starts the level
        Assert.Equal(GameState.IS_STARTING, DataState.GameState);
    }

    [Fact]
    public void The_pause_screen_shows_with_resume_focused_and_the_arrows_reach_every_button()
    {
        Frames(30);
        Press(Key.Escape);
        Assert.True(PauseMenu.Instance!.IsPaused);
        Frames(1);
        Assert.Equal("Resume Button", FocusedName("Pause Screen"));
        // The menu under it takes no keys meanwhile.
        Assert.Null(FocusedName("Main Menu"));

        var seen = new List<string?>();
        // From Resume the walk goes down to Sound, right to Vibrate, then down through Fullscreen
        // to Quit. On the way back, Up from Fullscreen lands on Sound although Vibrate was left
        // last, and Right then Up leads by Vibrate to Resume.
        foreach (var key in new[] { Key.Down, Key.Right, Key.Down, Key.Down, Key.Up, Key.Up, Key.Right, Key.Up })
        {
            Press(key);
            seen.Add(FocusedName("Pause Screen"));
        }
        Assert.Equal(["Pause Sound Button", "Pause Vibrate Button", "Fullscreen Button", "Quit Button", "Fullscreen Button", "Pause Sound Button", "Pause Vibrate Button", "Resume Button"], seen);
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);

        Press(Key.PadB); // back
        Assert.False(PauseMenu.Instance.IsPaused);
        Press(Key.PadStart);
        Frames(1);
        Assert.Equal("Resume Button", FocusedName("Pause Screen")); // shown anew, focused anew
        // Resume to Sound, to Fullscreen, to Quit: three steps down, so the confirm key that
        // follows asks the host to quit.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down }) Press(key);
        Press(Key.Enter);
        Assert.True(_runtime.Host.QuitRequested);
    }

    [Fact]
    public void The_stick_moves_the_focus_once_per_lean()
    {
        Frames(30);
        Press(Key.Escape);
        Frames(1);
        // The hook sets the stick anew in each frame, so the lean is held for all 20. The larger
        // part, -0.9 in y, decides the direction and the 0.1 in x is ignored.
        _host.BeforeFrame = r => r.Input.Stick = new System.Numerics.Vector2(0.1f, -0.9f);
        Frames(20); // held down: one step
        Assert.Equal("Pause Sound Button", FocusedName("Pause Screen"));
        // One frame with the stick at rest ends the first lean, so the push to the right counts as
        // a new one.
        _host.BeforeFrame = r => r.Input.Stick = System.Numerics.Vector2.Zero;
        Frames(1);
        _host.BeforeFrame = r => r.Input.Stick = new System.Numerics.Vector2(0.8f, 0.2f);
        Frames(5);
        _host.BeforeFrame = null;
        Assert.Equal("Pause Vibrate Button", FocusedName("Pause Screen"));
    }
}
