using Engine;

/// <summary>
/// The pause screen over every other: Esc shows it and stops game time (the level timer, the thieves, the
/// keepers, physics), Esc again or Resume hides it and lets time run on. It also comes up by itself when the
/// window loses the focus while a level runs. Its buttons: Resume, the sound and vibration switches,
/// fullscreen and Quit, which ends the run as closing the window does (progress saved).
/// </summary>
public class PauseMenu : Behaviour
{
    public const string FullscreenLabel = "FULLSCREEN";
    public const string WindowLabel = "WINDOW";

    public static PauseMenu? Instance;

    [Required] public SceneObject PauseScreen = null!;
    public UiButton? ResumeButton;
    public UiButton? FullscreenButton;
    public UiText? FullscreenText;
    public UiButton? QuitButton;

    private bool _paused;
    private bool _wasFocused = true;

    public bool IsPaused => _paused;

    protected override void OnCreate() => Instance = this;

    protected override void OnBegin()
    {
        PauseScreen.SetActive(false);
        ResumeButton?.AddListener(Resume);
        FullscreenButton?.AddListener(FullscreenClicked);
        QuitButton?.AddListener(QuitClicked);
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (MenuKeys.Back(input) || input.WasKeyPressed(Key.PadStart))
        {
            if (_paused) Resume();
            // Esc on a menu with a focus drops the focus first (see MenuFocus).
            else if (!MenuFocus.AnyFocused(Runtime)) Pause();
        }
        else if (_wasFocused && !input.WindowFocused && !_paused && LevelIsRunning()) Pause();
        _wasFocused = input.WindowFocused;
        if (_paused) RefreshFullscreenText();
    }

    protected override void OnDestroy()
    {
        // Game time belongs to the runtime: a scene that goes while paused must not leave the next one frozen.
        if (_paused) Time.Paused = false;
    }

    public void Pause()
    {
        _paused = true;
        Time.Paused = true;
        PauseScreen.SetActive(true);
        RefreshFullscreenText();
    }

    public void Resume()
    {
        _paused = false;
        Time.Paused = false;
        PauseScreen.SetActive(false);
    }

    public void FullscreenClicked() => Runtime.Host.ToggleFullscreen();

    public void QuitClicked() => Runtime.Host.RequestQuit();

    /// <summary>The button names what it switches to.</summary>
    private void RefreshFullscreenText()
    {
        if (FullscreenText is not null) FullscreenText.text = Runtime.Host.IsFullscreen ? WindowLabel : FullscreenLabel;
    }

    /// <summary>Between the tap to start and the result screen: the stretch in which game time matters.</summary>
    private static bool LevelIsRunning() =>
        DataState.GameState is not (GameState.MAIN_MENU or GameState.END_GAME_WIN or GameState.END_GAME_LOOSE);
}
