/*
 * Checks how a level ends: what a win or a loss stores, when the result screen reacts, and how it
 * is left. The constructor builds on a TestLevel, adding the win menu with its counter, hint and
 * diamond burst, and a lose menu. A test usually seeds the stored level and money, starts play,
 * calls Win or Lose, then runs time forward to either side of a delay and compares. The outcome is
 * read from DataState, the stored preferences and the recorded analytics events. Money and level
 * are stored as soon as Win returns, while the screen catches up over the next seconds.
 */
using System.Numerics;
using Engine;
using Pellomar.Storage;

namespace Game.Tests.screens;

public class ResultScreenTests : IDisposable
{
    private readonly TestLevel _level = new();
    private readonly WinMenuManager _win;
    private readonly LoseMenuManager _lose;
    private readonly DiamondsReward _diamonds;

    public ResultScreenTests()
    {
        var winScreen = _level.ScreenObjects[2];
        var counter = _level.Runtime.CreateObject("Counter", winScreen.Transform).AddBehaviour<UiText>();
        var hint = _level.Runtime.CreateObject("TapToContinue", winScreen.Transform).AddBehaviour<UiText>();
        // The hint starts hidden, so a test that finds it active knows the win menu has shown it.
        hint.Owner.SetActive(false);
        var icon = _level.Runtime.CreateObject("Diamond", winScreen.Transform);
        icon.AddBehaviour<UiRect>().anchorMin = Vector2.Zero;
        icon.AddBehaviour<UiImage>();
        icon.Transform.Position = new Vector3(400, 900, 0);
        _win = _level.Runtime.CreateObject("WinMenuManager").AddBehaviour<WinMenuManager>();
        _win.TapToContinue = hint;
        _win.countGift = counter;
        var burst = _level.Runtime.CreateObject("Burst");
        burst.Transform.Position = new Vector3(270, 480, 0);
        _diamonds = burst.AddBehaviour<DiamondsReward>();
        _diamonds.DiamondImage = icon;
        _diamonds.WinMenu = winScreen;
        _lose = _level.MakeLoseMenu();
    }

    public void Dispose() => _level.Dispose();

    private int Money => PreferenceService.Get(Constants.MONEY_AMOUNT_KEY, 0);
    /// <summary>
    /// With nothing stored the level reads as 1 and the money as 0, so a first win in a fresh level
    /// leaves level 2.
    /// </summary>
    private int StoredLevel => PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1);
    /// <summary>
    /// The copies carry the same name as the icon they come from, so the icon itself is left out.
    /// So are copies already marked for destruction, which can still be among the children for a
    /// while.
    /// </summary>
    private int FlyingDiamonds => _diamonds.WinMenu.Transform.Children.Count(c => c.Owner.Name == "Diamond" && !c.Owner.IsDestroyRequested && c.Owner != _diamonds.DiamondImage);

    [Fact]
    public void A_win_stores_money_and_level_at_once_then_shows_the_hint_then_the_diamonds_then_the_new_total()
    {
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, 3);
        PreferenceService.Set(Constants.MONEY_AMOUNT_KEY, 50);
        _level.StartPlay();
        DataState.CurrentLevel = 3;
        // Win is accepted from this state as well as from plain play, which the other tests use.
        DataState.GameState = GameState.IS_ENDING;

        _win.Win(120);
        Assert.Equal(GameState.END_GAME_WIN, DataState.GameState);
        Assert.Equal(170, Money);
        Assert.Equal(4, StoredLevel);
        // The store already holds 50 + 120 = 170, yet the counter keeps the old total until the
        // diamonds have flown.
        Assert.Equal("50", _win.countGift.text);
        var finished = _level.AnalyticsEvents[^1];
        // The event names level 3, the one just played, although the stored level has already
        // moved on to 4.
        Assert.Contains("\"event\":\"game_finished\",\"completed\":true,\"score\":1,\"level\":\"3\"", finished);

        // The steps of 0.95 s and 0.1 s close in on a hint due one second after the win: hidden at
        // 0.95, shown at 1.05.
        _level.RunFor(0.95);
        Assert.False(_win.TapToContinue.Owner.ActiveSelf);
        _level.RunFor(0.1);
        Assert.True(_win.TapToContinue.Owner.ActiveSelf);
        Assert.Equal(0, FlyingDiamonds);

        // Now about 2.02 s after the win: ten diamonds are in flight and the counter still shows
        // 50. At 3.22 s it shows 170, and by 3.72 s the diamonds are gone.
        _level.RunFor(0.97);
        Assert.Equal(10, FlyingDiamonds);
        Assert.Equal("50", _win.countGift.text);
        _level.RunFor(1.2);
        Assert.Equal("170", _win.countGift.text);
        _level.RunFor(0.5);
        Assert.Equal(0, FlyingDiamonds);
    }

    /// <summary>
    /// In the first row the sum would pass int.MaxValue by 110 and the level is already at its top.
    /// The second row takes the last step up to the top level while the money overflows. In the
    /// third the level rises as usual from 999 to 1000, and full money plus zero stays full.
    /// </summary>
    [Theory]
    [InlineData(Constants.MAX_LEVEL, int.MaxValue - 10, 120, Constants.MAX_LEVEL, int.MaxValue)]
    [InlineData(Constants.MAX_LEVEL - 1, 5, int.MaxValue, Constants.MAX_LEVEL, int.MaxValue)]
    [InlineData(999, int.MaxValue, 0, 1000, int.MaxValue)]
    public void A_win_at_the_top_keeps_level_and_money_at_their_highest_instead_of_wrapping(int level, int money, int cash, int levelAfter, int moneyAfter)
    {
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, level);
        PreferenceService.Set(Constants.MONEY_AMOUNT_KEY, money);
        _level.StartPlay();
        DataState.CurrentLevel = level;
        _win.Win(cash);
        Assert.Equal(levelAfter, StoredLevel);
        Assert.Equal(moneyAfter, Money);
    }

    [Fact]
    public void A_second_win_does_nothing_and_win_zero_still_advances_the_level()
    {
        _level.StartPlay();
        _win.Win(0);
        // The first win has already ended the level, so these 500 are not added, the level does
        // not rise to 3 and no second event is sent.
        _win.Win(500);
        Assert.Equal(0, Money);
        Assert.Equal(2, StoredLevel);
        Assert.Single(_level.AnalyticsEvents, e => e.Contains("game_finished"));
    }

    [Fact]
    public void A_tap_before_the_hint_is_ignored_and_one_after_it_leaves_for_the_loading_scene()
    {
        _level.StartPlay();
        _win.Win(40);
        _level.RunFor(0.5);
        _level.Tap(new Vector2(270, 500));
        Assert.Equal(GameState.END_GAME_WIN, DataState.GameState);
        // With the 0.5 s before the first tap this passes the one second at which the hint
        // appears.
        _level.RunFor(0.6);
        _level.Tap(new Vector2(270, 500));
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        // The state changes with the tap itself; the scene name is read only after one more frame.
        _level.Frames(1);
        Assert.Equal(LoadingManager.LoadingScene, _level.Runtime.SceneName);
    }

    [Theory]
    [InlineData(true, Key.Enter)]
    [InlineData(true, Key.PadA)]
    [InlineData(false, Key.Space)]
    [InlineData(false, Key.PadA)]
    public void A_confirm_key_leaves_a_result_screen_once_its_hint_shows(bool won, Key key)
    {
        _level.StartPlay();
        if (won) _win.Win(40);
        else _lose.Lose();
        // Kept so that one assertion serves both screens: it is END_GAME_WIN or END_GAME_LOOSE
        // depending on the row.
        var state = DataState.GameState;
        void Press()
        {
            _level.Host.BeforeFrame = r => r.Input.TapKey(key);
            _level.Frames(1);
            _level.Host.BeforeFrame = null;
        }
        _level.RunFor(0.5);
        Press();
        Assert.Equal(state, DataState.GameState);
        // Two more seconds pass both waits, one second for the win hint and two for the retry
        // after a loss.
        _level.RunFor(2);
        Press();
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        _level.Frames(1);
        Assert.Equal(LoadingManager.LoadingScene, _level.Runtime.SceneName);
    }

    [Fact]
    public void The_win_animation_plays_once_however_often_it_is_asked()
    {
        var confetti = _level.Runtime.CreateObject("Confetti").AddBehaviour<ParticleEffect>();
        _win.winConfetti = confetti;
        _level.StartPlay();
        _win.Win(10);
        _level.Frames(2);
        Assert.True(confetti.IsPlaying);
        // Stopped by hand: if the win menu started the effect again in a later frame, it would be
        // playing at the end of these 30.
        confetti.Stop();
        _level.Frames(30);
        Assert.False(confetti.IsPlaying);
    }

    [Fact]
    public void A_lost_level_changes_neither_level_nor_money_and_arms_the_retry_after_two_seconds()
    {
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, 4);
        PreferenceService.Set(Constants.MONEY_AMOUNT_KEY, 90);
        _level.StartPlay();
        // Play is slowed to a twentieth before the loss, and Lose must have put the scale back to
        // 1 by the time it returns.
        _level.Runtime.Time.TimeScale = 0.05f;
        _lose.Lose();
        Assert.Equal(1f, _level.Runtime.Time.TimeScale);
        Assert.Equal(GameState.END_GAME_LOOSE, DataState.GameState);
        Assert.Equal(4, DataState.CurrentLevel);
        // Taps at about 1.9 s and 2.1 s lie on either side of the two-second wait: the first is
        // ignored, the second leaves the screen.
        _level.RunFor(1.9);
        _level.Tap(new Vector2(270, 500));
        Assert.Equal(GameState.END_GAME_LOOSE, DataState.GameState);
        _level.RunFor(0.2);
        _level.Tap(new Vector2(270, 500));
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        Assert.Equal((4, 90), (StoredLevel, Money));
    }

    [Fact]
    public void A_player_caught_twice_within_the_delay_reaches_the_lose_screen_once()
    {
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(5, 0, 0));
        bot.Owner.AddBehaviour<NavAgent>();
        bot.Owner.AddBehaviour<AIController>();
        _level.MakeAreas(bot, ColorType.BLUE, 8);
        _level.StartPlay();
        // The bag is enlarged so that its return to normal size shows; that happens within the
        // call to Lose, before any frame runs.
        _level.Thief.thiefBag.LocalScale = new Vector3(2);
        _level.Thief.Lose();
        Assert.Equal(GameState.IS_LOSING, DataState.GameState);
        Assert.Equal(Vector3.One, _level.Thief.thiefBag.LocalScale);
        // The second catch comes while the first is still in IS_LOSING. If it started a delay of
        // its own, the 2.5 s that follow would leave room for a second game_finished event.
        _level.RunFor(0.7);
        _level.Thief.Lose();
        _level.RunFor(2.5);
        Assert.Equal(GameState.END_GAME_LOOSE, DataState.GameState);
        Assert.Single(_level.AnalyticsEvents, e => e.Contains("game_finished"));
        _level.Thief.Lose(); // a catch on the lose screen changes nothing
        Assert.Equal(GameState.END_GAME_LOOSE, DataState.GameState);
    }

    [Fact]
    public void A_caught_bot_is_removed_a_moment_later_with_its_loot()
    {
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(5, 0, 0));
        _level.StartPlay();
        bot.Lose();
        // A caught bot does not end the level: play goes on for the player.
        Assert.Equal(GameState.IN_GAME, DataState.GameState);
        // Checks at about 1.4 s and 1.6 s enclose the removal: not even requested at the first,
        // completed at the second.
        _level.RunFor(1.4);
        Assert.False(bot.Owner.IsDestroyRequested);
        _level.RunFor(0.2);
        Assert.True(bot.Owner.IsDestroyed);
    }
}
