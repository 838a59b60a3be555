using System.Collections;
using System.Globalization;
using Engine;
using Pellomar.Storage;

/// <summary>The lose screen: records the loss and, two seconds later, lets a tap replay the level.</summary>
public class LoseMenuManager : Behaviour
{
    public static LoseMenuManager? Instance;

    [Required] public UiText TapToRetry = null!;

    protected override void OnCreate() => Instance = this;

    /// <summary>Return, Space or A, unless the pause screen (or another menu) has the focus.</summary>
    private bool KeyTap() => MenuKeys.Confirm(Runtime.Input) && !MenuFocus.AnyFocused(Runtime);

    protected override void OnUpdate()
    {
        if (TapToRetry.Owner.ActiveSelf && DataState.IsLoseMenu() && (Runtime.Input.PointerReleased || KeyTap()))
        {
            LoadingManager.Instance?.GoToLoadingMenu();
        }
    }

    public void Lose()
    {
        if (DataState.GameState == GameState.END_GAME_LOOSE) return;
        Time.TimeScale = 1f;
        DataState.GameState = GameState.END_GAME_LOOSE;
        DataState.CurrentLevel = PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1);
        Runtime.Analytics.GameFinished(false, 0, DataState.CurrentLevel.ToString(CultureInfo.InvariantCulture));
        StartRoutine(EnableTapToRetry());
    }

    public IEnumerator EnableTapToRetry()
    {
        yield return Wait.Seconds(2f);
        TapToRetry.Owner.SetActive(true);
    }
}
