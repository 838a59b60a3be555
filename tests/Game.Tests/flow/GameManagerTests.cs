/*
 * Checks how the game manager moves a level from the menu through the intro and countdown to play,
 * and from the end of play to a result. Some tests call the manager directly, others set the
 * static game state or send a real tap through the input. They then run frames and look at the
 * state, the visible screen, the camera and the cash areas.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.flow;

public class GameManagerTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The limit is a third of the screen height, measured from the bottom and inclusive: 1920 / 3
    /// = 640 still starts, 640.5 does not. For 1000 the limit is 333.33, so 333 passes and 333.5
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(1920f, 640f, true)]
    [InlineData(1920f, 640.5f, false)]
    [InlineData(1000f, 333f, true)]
    [InlineData(1000f, 333.5f, false)]
    [InlineData(1000f, 0f, true)]
    public void Only_a_tap_in_the_bottom_third_starts_the_level(float screenHeight, float tapHeight, bool starts)
    {
        _level.Runtime.ScreenSize = new Vector2(1080, screenHeight);
        _level.Frames(1);
        // The handler is called without a click and judges the tap by the current pointer
        // position, so the pointer must be moved first.
        _level.Runtime.Input.MovePointer(new Vector2(100, tapHeight));
        _level.Manager.OnTapToStart();
        Assert.Equal(starts ? GameState.IS_STARTING : GameState.MAIN_MENU, DataState.GameState);
    }

    [Fact]
    public void The_tap_button_is_armed_half_a_second_after_the_level_begins()
    {
        _level.Frames(1);
        Assert.Equal(0, _level.TapButton.ListenerCount);
        // With the first frame this makes about 0.47 s, just before the half second. The next 0.1
        // s crosses it.
        _level.RunFor(0.45);
        Assert.Equal(0, _level.TapButton.ListenerCount);
        _level.RunFor(0.1);
        Assert.Equal(1, _level.TapButton.ListenerCount);
    }

    [Fact]
    public void A_tap_flies_the_intro_for_8_5_seconds_then_counts_down_to_play()
    {
        // The wait must outlast the half second before the button is armed, or the tap would do
        // nothing.
        _level.RunFor(0.6);
        // Read before the tap, because the intro moves the camera away. After the flight the
        // camera must be back at the thief plus this offset.
        var offset = _level.Follow.GetOffset();
        _level.Tap(new Vector2(270, 100));
        Assert.Equal(GameState.IS_STARTING, DataState.GameState);
        double tapped = _level.Seconds;

        // The countdown label becoming active marks the end of the intro flight.
        _level.RunUntil(() => _level.Counter.counterStart.Owner.ActiveSelf);
        Assert.Equal(8.5, _level.Seconds - tapped, 1);
        Assert.True(_level.Follow.startFollow);
        Assert.True(Vector3.Distance(_level.Thief.Transform.Position + offset, _level.CameraObject.Transform.Position) < 0.01f);

        _level.RunUntil(DataState.IsPlaying, 10);
        // 3, 2, 1, "GO !" a second each, then play a second after "GO !".
        Assert.Equal(12.5, _level.Seconds - tapped, 1);
        Assert.False(_level.Counter.counterStart.Owner.ActiveSelf);
        Assert.Equal("40", _level.Timer.timerText.text);
    }

    /// <summary>
    /// The second argument names the one visible screen. Null matches no name, so in those states
    /// all five must be hidden.
    /// </summary>
    [Theory]
    [InlineData(GameState.MAIN_MENU, "MainMenu")]
    [InlineData(GameState.IN_GAME, "InGame")]
    [InlineData(GameState.BEFORE_IN_GAME, "InGame")]
    [InlineData(GameState.END_GAME_WIN, "Win")]
    [InlineData(GameState.END_GAME_LOOSE, "Lose")]
    [InlineData(GameState.IS_STARTING, "Counter")]
    [InlineData(GameState.IS_LOSING, null)]
    [InlineData(GameState.IS_ENDING, null)]
    [InlineData(GameState.TUTORIAL, null)]
    public void Every_frame_shows_the_one_screen_of_the_state(GameState state, string? shown)
    {
        _level.Frames(1);
        DataState.GameState = state;
        _level.Frames(1);
        foreach (var screen in _level.ScreenObjects)
        {
            Assert.Equal(screen.Name == shown, screen.ActiveSelf);
        }
    }

    public static TheoryData<int[], int> Results => new()
    {
        // cash per area (the first is RED, the player's), the winner's index
        { new[] { 120, 120, 80 }, 0 },
        { new[] { 80, 120, 120 }, 1 },
        { new[] { 0, 0, 0 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_area_with_the_most_cash_wins_and_ties_go_to_the_first_found(int[] cash, int winner)
    {
        // The lose menu must exist before the result is decided, because a loss by the player
        // opens the lose screen through it.
        _level.MakeLoseMenu();
        var areas = new List<CashAreaController>();
        for (int i = 0; i < cash.Length; i++)
        {
            // Index 0 reuses the player's thief, and the bots take the following colours. The
            // areas stand 6 apart so the pads do not overlap.
            var thief = i == 0 ? _level.Thief : _level.MakeThief($"Bot{i}", (ColorType)i, isBot: true, new Vector3(5 * i, 0, 0));
            areas.Add(_level.MakeAreas(thief, (ColorType)i, 6 * i).Cash);
        }
        _level.StartPlay();
        for (int i = 0; i < cash.Length; i++) areas[i].IncreaseCash(cash[i]);
        DataState.GameState = GameState.IS_ENDING;

        _level.Manager.DecideResult();

        for (int i = 0; i < cash.Length; i++)
        {
            Assert.Equal(i == winner, areas[i].confetti!.IsPlaying);
            // Only the winner's label is filled in. With 120, 120 and 80 the first area shows
            // "120$" and the others stay at "0$", though each still holds its own cash value.
            Assert.Equal(i == winner ? $"{cash[i]}$" : "0$", areas[i].Owner.GetBehaviourInChildren<WorldText>()!.text);
            Assert.Equal(cash[i], areas[i].GetCashValue());
        }
        // The player's area lost unless it won: the lose screen opens a second later.
        _level.RunFor(1.05);
        Assert.Equal(winner == 0 ? GameState.IS_ENDING : GameState.END_GAME_LOOSE, DataState.GameState);
    }

    [Fact]
    public void Ending_the_level_hides_every_screen_and_flies_to_the_cash_areas_for_good()
    {
        _level.StartPlay();
        _level.Manager.targetCashArea!.Position = new Vector3(3, 0, -2);
        // The offset must be read before EndLevel, which takes the follow controller off the
        // camera.
        var offset = _level.Follow.GetOffset();
        _level.Manager.EndLevel();
        _level.Frames(1);
        Assert.Equal(GameState.IS_ENDING, DataState.GameState);
        Assert.All(_level.ScreenObjects, s => Assert.False(s.ActiveSelf));
        Assert.Null(_level.CameraObject.GetBehaviour<MainCameraController>());

        _level.RunFor(2.1);
        var resting = _level.CameraObject.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(3, 0, -2) + offset, resting) < 0.01f);
        // The thief moves after the flight is over. The camera must not react, which shows that
        // nothing follows it any more.
        _level.Thief.Transform.Position = new Vector3(-5, 0, 5);
        _level.RunFor(1);
        Assert.Equal(resting, _level.CameraObject.Transform.Position);
    }
}
