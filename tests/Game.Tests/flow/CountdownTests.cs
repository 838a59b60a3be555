/*
 * Checks the level timer and the countdown that precedes play. The tests start play or the
 * countdown, advance game time by chosen amounts and read the text, colours, scale and game state.
 * The amounts are chosen to land clearly between ticks, so changing one shifts all the later
 * checks in the same test.
 */
using Engine;

namespace Game.Tests.flow;

public class CountdownTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The background is the image on the parent of the timer text, as TestLevel builds it.
    /// </summary>
    private UiImage Background => _level.Timer.timerText.Transform.Parent!.Owner.GetBehaviour<UiImage>()!;

    [Fact]
    public void A_forty_second_timer_counts_down_turns_red_at_nine_and_ends_the_level_at_forty()
    {
        _level.StartPlay();
        Assert.Equal("40", _level.Timer.timerText.text);
        Assert.Equal(Color.FromBytes(0, 0, 0), Background.color);

        _level.RunFor(30);
        Assert.Equal("10", _level.Timer.timerText.text);
        Assert.Equal(Color.FromBytes(0, 0, 0), Background.color);
        Assert.Equal(0f, _level.Timer.stressedBackground.color.A);

        _level.RunFor(1);
        Assert.Equal("9", _level.Timer.timerText.text);
        Assert.Equal(Color.FromBytes(255, 0, 0), Background.color);
        _level.RunFor(0.5);
        Assert.True(_level.Timer.stressedBackground.color.A > 0.25f, "the overlay flashes red");
        _level.RunFor(0.45);
        Assert.True(_level.Timer.stressedBackground.color.A < 0.05f, "and fades out within the second");

        // The waits so far add up to 30 + 1 + 0.5 + 0.45 + 7.9 = 39.85 s, just short of the end,
        // so "1" still shows. The next 1.02 s crosses 40.
        _level.RunFor(7.9);
        Assert.Equal("1", _level.Timer.timerText.text);
        Assert.Equal(GameState.IN_GAME, DataState.GameState);
        _level.RunFor(1.02);
        Assert.Equal("0", _level.Timer.timerText.text);
        Assert.Equal(GameState.IS_ENDING, DataState.GameState);
    }

    [Fact]
    public void Every_shown_number_pulses_the_timer_and_the_pulse_settles_on_the_start_scale()
    {
        _level.StartPlay();
        var container = _level.Timer.timerText.Transform.Parent!;
        // At 0.1 s the pulse is under way, at 0.55 s it has settled, and at 1.05 s the next number
        // has started a new one.
        _level.RunFor(0.1);
        Assert.NotEqual(1f, container.LocalScale.X);
        _level.RunFor(0.45);
        Assert.Equal(1f, container.LocalScale.X, 4);
        _level.RunFor(0.5);
        Assert.NotEqual(1f, container.LocalScale.X);
    }

    [Fact]
    public void A_caught_player_keeps_the_timer_at_one_without_ending_the_level_again()
    {
        _level.StartPlay();
        // The player is caught at 28 s and the clock then runs to 41 s, past the normal end. The
        // text must stop at "1" and the losing state must not be overwritten by the ending one.
        _level.RunFor(28);
        DataState.GameState = GameState.IS_LOSING;
        _level.RunFor(13);
        Assert.Equal("1", _level.Timer.timerText.text);
        Assert.Equal(GameState.IS_LOSING, DataState.GameState);
    }

    [Fact]
    public void Zero_seconds_ends_at_once_and_begin_restarts_a_running_timer()
    {
        _level.StartPlay();
        _level.RunFor(5);
        // Restarting at 5 s replaces the running count, so one tick later the text reads 19.
        _level.Timer.SetDuration(20).Begin();
        Assert.Equal("20", _level.Timer.timerText.text);
        _level.RunFor(1.01);
        Assert.Equal("19", _level.Timer.timerText.text);

        // No frame runs between this call and the checks: a duration of zero ends the level inside
        // Begin itself.
        _level.Timer.SetDuration(0).Begin();
        Assert.Equal("0", _level.Timer.timerText.text);
        Assert.Equal(GameState.IS_ENDING, DataState.GameState);
    }

    /// <summary>
    /// The last argument is the number of seconds until play, one for each text shown: 3, 2, 1 and
    /// "GO !" take 4, while 1 and "GO !" take 2.
    /// </summary>
    [Theory]
    [InlineData("3", new[] { "3", "2", "1", "GO !" }, 4)]
    [InlineData("1", new[] { "1", "GO !" }, 2)]
    public void The_start_countdown_shows_a_number_a_second_then_go_and_starts_play_a_second_later(string first, string[] shown, int playAfter)
    {
        _level.Frames(1);
        _level.Counter.counterStart.text = first;
        _level.Counter.EnableCounterText();
        _level.Manager.StartRoutine(_level.Counter.CounterStart());
        // The first text is read before any time passes, and the loop adds one reading a second,
        // so the list ends up with as many entries as texts expected.
        var seen = new List<string> { _level.Counter.counterStart.text };
        for (int s = 1; s < playAfter; s++)
        {
            _level.RunFor(1);
            seen.Add(_level.Counter.counterStart.text);
            Assert.False(DataState.IsPlaying());
        }
        _level.RunFor(1);
        Assert.Equal(shown, seen);
        Assert.True(DataState.IsPlaying());
        Assert.False(_level.Counter.counterStart.Owner.ActiveSelf);
        var events = _level.AnalyticsEvents;
        // The start of play must be the latest event logged, so the last line is the one checked.
        Assert.Contains("\"event\":\"game_started\",\"level\":\"1\"", events[^1]);
    }
}
