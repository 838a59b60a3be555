using System.Collections;
using Engine;
using Pellomar.Notification;
using Pellomar.Notification.Models;
using Pellomar.Storage;

/// <summary>The level's controller: shows the screen of the game state, starts the level on a tap and ends it on time.</summary>
public class GameManager : Behaviour
{
    public static GameManager? Instance;

    public Transform? startCamera;
    public float fieldOfViewCamera = 40f;
    public Transform? targetCashArea;
    public int level;
    [Required] public SceneObject WinMenu = null!;
    [Required] public SceneObject LoseMenu = null!;
    [Required] public SceneObject MainMenu = null!;
    [Required] public SceneObject InGameMenu = null!;
    [Required] public SceneObject CounterMenu = null!;
    [Required] public PlayerController playerController = null!;
    [Required] public UiButton tapToStart = null!;
    [NotSceneField] public List<SceneObject> CanvasList = new();
    private CounterMenuManager? _counterMenuManager;
    private readonly List<CashAreaController> _cashAreas = new();
    private bool _startArmed;

    protected override void OnCreate()
    {
        Instance = this;
        if (level != 0) PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, level);
        DataState.CurrentLevel = PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1);
    }

    protected override void OnBegin()
    {
        _counterMenuManager = GetBehaviour<CounterMenuManager>();
        CanvasList.Add(MainMenu);
        CanvasList.Add(InGameMenu);
        CanvasList.Add(WinMenu);
        CanvasList.Add(LoseMenu);
        CanvasList.Add(CounterMenu);
        InitializeNotifications();
        RunAfter(0.5f, () =>
        {
            tapToStart.AddListener(OnTapToStart);
            _startArmed = true;
        });
    }

    protected override void OnUpdate()
    {
        // Return, Space or the pad's A start the level as a tap does, unless a menu button has the focus.
        if (_startArmed && DataState.IsMainMenu() && !Time.Paused && MenuKeys.Confirm(Runtime.Input) && !MenuFocus.AnyFocused(Runtime)) StartLevel();
        if (DataState.IsMainMenu())
        {
            DisplayCanvas(MainMenu);
        }
        else if (DataState.IsWinMenu())
        {
            DisplayCanvas(WinMenu);
            WinMenuManager.Instance?.PlayWinAnimation(WinMenu);
        }
        else if (DataState.IsLoseMenu())
        {
            DisplayCanvas(LoseMenu);
        }
        else if (DataState.IsCounterMenu())
        {
            DisplayCanvas(CounterMenu);
        }
        else if (DataState.IsInGameMenu() || DataState.GameState == GameState.BEFORE_IN_GAME)
        {
            DisplayCanvas(InGameMenu);
        }
        else
        {
            HideAllCanvas();
        }
    }

    public void DisplayCanvas(SceneObject canvasActive)
    {
        canvasActive.SetActive(true);
        foreach (var canvas in CanvasList)
        {
            if (canvas != canvasActive) canvas.SetActive(false);
        }
    }

    public void HideAllCanvas()
    {
        foreach (var canvas in CanvasList) canvas.SetActive(false);
    }

    public void InitializeNotifications()
    {
        NotificationService.CreateFromStrategy(new NotificationStrategy
        {
            CancelExisting = true,
            Title = "They are sleeping!",
            Text = "Steal all items and become the best thief",
            Type = NotificationStrategyTypes.MIXED,
        });
    }

    /// <summary>Only taps in the bottom third of the screen start the level; the button lies on the main menu screen.</summary>
    public void OnTapToStart()
    {
        float height = Runtime.Input.PointerPosition.Y;
        if (height > TapToStartTop(Runtime.ScreenSize)) return;
        StartLevel();
    }

    public void StartLevel()
    {
        DataState.CurrentLevel = PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1);
        PlayAnimationCamera();
    }

    /// <summary>The highest point, from the bottom of the screen, where a tap still starts the level.</summary>
    public static float TapToStartTop(System.Numerics.Vector2 screenSize) => (int)screenSize.Y / 3;

    public void PlayAnimationCamera()
    {
        DataState.GameState = GameState.IS_STARTING;
        var follow = GetMainCameraController();
        var offset = follow.GetOffset();
        var camera = follow.GetBehaviour<Camera>()!;
        camera.TweenFieldOfView(fieldOfViewCamera, 0.5f);
        camera.Transform.TweenPosition(startCamera!.Position + offset, 6f).OnComplete(() =>
            camera.Transform.TweenPosition(playerController.Transform.Position + offset, 2.5f).OnComplete(() =>
            {
                camera.TweenFieldOfView(40f, 0.5f);
                follow.startFollow = true;
                _counterMenuManager!.EnableCounterText();
                StartRoutine(_counterMenuManager.CounterStart());
            }));
    }

    public MainCameraController GetMainCameraController() => Runtime.MainCamera()!.GetBehaviour<MainCameraController>()!;

    public void EndLevel()
    {
        DataState.GameState = GameState.IS_ENDING;
        var follow = GetMainCameraController();
        var offset = follow.GetOffset();
        var camera = follow.GetBehaviour<Camera>()!;
        Runtime.Destroy(follow);
        camera.TweenFieldOfView(45f, 0.5f);
        camera.Transform.TweenPosition(targetCashArea!.Position + offset, 2f).OnComplete(DecideResult);
    }

    /// <summary>The area with the most cash wins; ties go to the area found first.</summary>
    public void DecideResult()
    {
        _cashAreas.Clear();
        Runtime.FindAll(_cashAreas);
        if (_cashAreas.Count == 0) return;
        int best = int.MinValue;
        foreach (var area in _cashAreas) best = Math.Max(best, area.GetCashValue());
        CashAreaController? winner = null;
        foreach (var area in _cashAreas)
        {
            if (area.GetCashValue() == best) { winner = area; break; }
        }
        foreach (var area in _cashAreas)
        {
            bool isPlayer = area.playerController.colorType == ColorType.RED;
            if (area == winner) area.Win(isPlayer);
            else area.Lose(isPlayer);
        }
    }

    public void OnTimerEnd() => EndLevel();

    /// <summary>A timed routine that waits <paramref name="duration"/> seconds of game time, then runs <paramref name="action"/> once. The behaviour's own waits run the same way through <see cref="Behaviour.RunAfter"/>, which needs no iterator.</summary>
    public IEnumerator DelayTask(float duration, Action action)
    {
        yield return Wait.Seconds(duration);
        action();
    }
}
