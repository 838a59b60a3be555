/*
 * Runs the pause screen of the shipped house and checks what stops, what resumes and what its
 * buttons change. Tests reach a state by StartPlay or by setting DataState directly, then send
 * Escape, a pointer tap or a change of window focus through the host's BeforeFrame hook and step
 * frames. Results are read from the pause menu, the runtime's clock, the timer label, the bots'
 * positions and the requests left on the host. Pausing shows both in PauseMenu.IsPaused and in the
 * runtime's Time.Paused, and the two have to agree.
 */
using Engine;
using Pellomar.Sound;
using Pellomar.Storage;

namespace Game.Tests.screens;

/// <summary>The pause screen of the shipped screens, in the first house, run headless at 60 Hz.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly ShippedHouse _house = new();
    private Runtime _runtime => _house.Runtime;
    private HeadlessHost _host => _house.Host;

    public void Dispose() => _house.Dispose();

    private PauseMenu Pause => PauseMenu.Instance!;
    private PlayerController Player => _runtime.FindAll<PlayerController>().Single(p => !p.isBot);
    /// <summary>
    /// Read afresh at each use, so a test that wants to compare must keep the earlier text in a
    /// local.
    /// </summary>
    private string TimerLabel => Player.timerController!.timerText.text;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step();
    }

    private void PressEscape()
    {
        _host.BeforeFrame = r => r.Input.TapKey(Key.Escape);
        _host.Step();
        _host.BeforeFrame = null;
    }

    /// <summary>A tap as the player makes it on the element: down in one frame, up in the next.</summary>
    private void Tap(string path)
    {
        // The argument is matched against the object's own name, not a path through the hierarchy.
        // Only active elements count, and Single throws if the button is hidden or the name is not
        // unique among them.
        var element = _runtime.FindAll<UiRect>().Single(r => r.Owner.Name == path && r.Owner.ActiveInHierarchy);
        var at = element.PivotPoint;
        _host.BeforeFrame = r => r.Input.PressPointer(at);
        _host.Step();
        // The release uses the point found before the press, so an element that moves or hides in
        // between still gets its up at the same place.
        _host.BeforeFrame = r => r.Input.ReleasePointer(at);
        _host.Step();
        _host.BeforeFrame = null;
    }

    private void StartPlay()
    {
        // The level is started on the player directly, without a tap on the menu, and half a
        // second later it must be in play.
        Player.StartLevel();
        Frames(30);
        Assert.Equal(GameState.IN_GAME, DataState.GameState);
    }

    [Fact]
    public void Esc_in_play_stops_the_timer_and_the_thieves_until_esc_again()
    {
        StartPlay();
        Assert.False(Pause.PauseScreen.ActiveSelf);

        PressEscape();
        Assert.True(Pause.IsPaused);
        Assert.True(Pause.PauseScreen.ActiveInHierarchy);
        string label = TimerLabel;
        double gameTime = _runtime.Time.Time;
        var bots = _runtime.FindAll<PlayerController>().Where(p => p.isBot).Select(p => p.Transform).ToList();
        var botPositions = bots.Select(t => t.Position).ToList();
        // Three seconds of frames, long enough for a running timer to change its label and for
        // walking bots to move.
        Frames(180);
        Assert.Equal(label, TimerLabel);
        // Compared without tolerance: game time may not advance by even one frame while paused.
        Assert.Equal(gameTime, _runtime.Time.Time);
        Assert.Equal(botPositions, bots.Select(t => t.Position).ToList());

        PressEscape();
        Assert.False(Pause.IsPaused);
        Assert.False(Pause.PauseScreen.ActiveSelf);
        // Paused half a second after the label showed its first number: 1.7 s later it has counted twice.
        Frames(100);
        // About 0.5 s before the pause and 100 / 60 = 1.67 s after it make 2.17 s of play, hence
        // two counts. Had the 3 s of pause counted too, the label would be down by five.
        Assert.Equal(int.Parse(label) - 2, int.Parse(TimerLabel));
        Assert.NotEqual(botPositions, bots.Select(t => t.Position).ToList());
    }

    [Theory]
    [InlineData(GameState.IN_GAME, true)]
    [InlineData(GameState.IS_STARTING, true)]
    [InlineData(GameState.IS_ENDING, true)]
    [InlineData(GameState.MAIN_MENU, false)]
    [InlineData(GameState.END_GAME_WIN, false)]
    [InlineData(GameState.END_GAME_LOOSE, false)]
    public void Losing_the_window_focus_pauses_only_while_a_level_runs(GameState state, bool pauses)
    {
        // The state is set by hand, with no level started, so the row alone decides whether the
        // loss of focus pauses.
        DataState.GameState = state;
        _host.BeforeFrame = r => r.Input.WindowFocused = false;
        Frames(3);
        Assert.Equal(pauses, Pause.IsPaused);
        // The menu's flag and the clock's must match: a paused menu over a running clock, or the
        // reverse, fails here.
        Assert.Equal(pauses, _runtime.Time.Paused);

        // Coming back does not resume by itself: the player does, when ready.
        _host.BeforeFrame = r => r.Input.WindowFocused = true;
        Frames(3);
        Assert.Equal(pauses, Pause.IsPaused);
    }

    [Fact]
    public void Resume_fullscreen_and_quit_do_what_they_say()
    {
        StartPlay();
        PressEscape();
        // The parent's name is matched as well, because "Label" alone does not say which button
        // the text belongs to.
        var label = _runtime.FindAll<UiText>().Single(t => t.Owner.Name == "Label" && t.Owner.Transform.Parent!.Owner.Name == "Fullscreen Button");
        Assert.Equal(PauseMenu.FullscreenLabel, label.text);

        Tap("Fullscreen Button");
        // The button only leaves a request with the host. The headless host has no window to
        // switch, so the test sets IsFullscreen itself and steps a frame for the label to follow.
        Assert.Equal(1, _runtime.Host.TakeFullscreenToggles());
        _runtime.Host.IsFullscreen = true; // as a window host reports it
        Frames(1);
        Assert.Equal(PauseMenu.WindowLabel, label.text);
        Assert.False(_runtime.Host.QuitRequested);

        Tap("Resume Button");
        Assert.False(Pause.IsPaused);
        Assert.False(_runtime.Time.Paused);

        PressEscape();
        Tap("Quit Button");
        Assert.True(_runtime.Host.QuitRequested);
    }

    [Fact]
    public void The_switches_on_the_pause_screen_flip_the_stored_ones_and_the_main_menu_shows_them()
    {
        // No level has been started: Escape opens the pause screen over the main menu too.
        PressEscape();
        Tap("Pause Sound Button");
        Tap("Pause Vibrate Button");
        Assert.False(SoundService.GetStateSound());
        Assert.False(SoundService.GetStateVibrate());
        // The pause is closed first, so that the settings popup is opened and drawn in a running
        // menu.
        PressEscape();

        MainMenuManager.Instance!.SettingsClicked();
        Frames(2);
        // Chosen by name, since the switch on the pause screen bears another one, "Pause Sound
        // Button". The menu's own icon must show a value that was changed elsewhere.
        var menuSound = _runtime.FindAll<SoundButton>().Single(b => b.Owner.Name == "Sound Button");
        Assert.Equal(SoundButton.SoundOffIcon, menuSound.GetBehaviour<UiImage>()!.sprite);
        Assert.Equal(SettingsMenu.VibrateOffIcon, SettingsMenu.Instance!.VibrateButton!.GetBehaviour<UiImage>()!.sprite);
    }

    [Fact]
    public void A_scene_left_while_paused_does_not_leave_the_next_one_frozen()
    {
        StartPlay();
        PressEscape();
        // The scene is left with the pause still on, without a resume in between.
        MainMenuManager.Instance!.GoToMainMenu();
        Frames(2);
        Assert.False(_runtime.Time.Paused);
        // The flag alone would not prove that the clock runs, so game time is also seen to grow
        // over ten frames.
        double t = _runtime.Time.Time;
        Frames(10);
        Assert.True(_runtime.Time.Time > t);
    }
}
