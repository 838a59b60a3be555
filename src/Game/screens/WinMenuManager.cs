/*
 * Win drives the sequence: it moves the game to END_GAME_WIN, stores the new diamond total and the
 * level at once, then leaves two timed routines running. One shows the continue prompt after a
 * second; the other starts the diamond flight after two and, in its callback, updates the counter
 * and shows the prompt as well. OnUpdate takes a tap or key only while that prompt is active, then
 * hands over to LoadingManager. PlayWinAnimation is a separate entry for the animator trigger and
 * the confetti.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Pellomar.Storage;

/// <summary>The win screen: records the win, flies the diamonds into the counter and leaves on a tap.</summary>
public class WinMenuManager : Behaviour
{
    public static WinMenuManager? Instance;

    [Required] public UiText TapToContinue = null!;
    [Required] public UiText countGift = null!;
    public ParticleEffect? winConfetti;
    private bool _hasPlayWinAnimation;

    protected override void OnCreate() => Instance = this;

    /// <summary>Return, Space or A, unless the pause screen (or another menu) has the focus.</summary>
    private bool KeyTap() => MenuKeys.Confirm(Runtime.Input) && !MenuFocus.AnyFocused(Runtime);

    protected override void OnBegin() =>
        countGift.text = PreferenceService.Get(Constants.MONEY_AMOUNT_KEY, 0).ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        if (TapToContinue.Owner.ActiveSelf && DataState.IsWinMenu() && (Runtime.Input.PointerReleased || KeyTap()))
        {
            LoadingManager.Instance?.GoToLoadingMenu();
        }
    }

    public void Win(int multiplicator)
    {
        // The state doubles as a latch: a second call during the same win would pay the reward and
        // advance the level again.
        if (DataState.GameState == GameState.END_GAME_WIN) return;
        DataState.GameState = GameState.END_GAME_WIN;
        Instance!.RefreshDiamond(multiplicator);
        // Reported before the level advances, so it carries the level just won.
        Runtime.Analytics.GameFinished(true, 1, DataState.CurrentLevel.ToString(CultureInfo.InvariantCulture));
        if (DataState.CurrentLevel < Constants.MAX_LEVEL) DataState.CurrentLevel++;
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, DataState.CurrentLevel);
        StartRoutine(EnableTapToContinue());
    }

    /// <summary>The new total is stored before anything animates, so leaving early loses nothing.</summary>
    public void RefreshDiamond(int value)
    {
        countGift.text = string.Format(CultureInfo.InvariantCulture, "{0}", PreferenceService.Get(Constants.MONEY_AMOUNT_KEY, 0));
        // Added as long and clamped to int: 2147483600 + 100 stores 2147483647 instead of wrapping
        // to a negative total.
        int sum = int.CreateSaturating((long)PreferenceService.Get(Constants.MONEY_AMOUNT_KEY, 0) + value);
        PreferenceService.Set(Constants.MONEY_AMOUNT_KEY, sum);
        StartRoutine(RunGiftRewardAnimation(sum));
    }

    public IEnumerator RunGiftRewardAnimation(int newCountGift)
    {
        yield return Wait.Seconds(2f);
        DiamondsReward.Instance?.Animate(() =>
        {
            countGift.text = string.Format(CultureInfo.InvariantCulture, "{0}", newCountGift);
            TapToContinue.Owner.SetActive(true);
        });
    }

    public IEnumerator EnableTapToContinue()
    {
        yield return Wait.Seconds(1f);
        TapToContinue.Owner.SetActive(true);
    }

    public void PlayWinAnimation(SceneObject winMenu)
    {
        // Once per instance, since another "Winning" trigger would restart the title's pop from
        // time zero.
        if (_hasPlayWinAnimation) return;
        _hasPlayWinAnimation = true;
        winMenu.GetBehaviour<Animator>()?.SetTrigger("Winning");
        DisplayConfetti();
    }

    public void DisplayConfetti() => winConfetti?.Play();
}
