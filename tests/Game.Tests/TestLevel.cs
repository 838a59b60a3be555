/*
 * Builds a complete playable level in memory for the flow tests and steps it frame by frame
 * without a window. The constructor resets the static game state, opens a preference store in a
 * temporary folder, makes the runtime and its headless host, then creates the scene objects and
 * wires them to each other. Tests add bots, areas, items or the lose menu through the Make
 * methods, then advance time with the frame helpers and read the exposed controllers. Game state
 * lives in statics outside the instance, so both construction and disposal put it back to the main
 * menu.
 */
using System.Numerics;
using Engine;
using Pellomar.Storage;

namespace Game.Tests;

/// <summary>
/// A small level built in code: a floor, a camera that follows, the game controller with its countdowns
/// and five screens, the player's thief with its bag, gauge and timer, stepped at a fixed 60 Hz.
/// </summary>
public sealed class TestLevel : IDisposable
{
    /// <summary>
    /// A new folder name per instance keeps saved values from leaking between tests. The store and
    /// the runtime's data share it, and Dispose deletes it.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "hb-level-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The order matters: statics are reset before the runtime exists, objects are created before
    /// the references to them are assigned, and no frame runs until a test asks for one, so the
    /// behaviours are first stepped with the wiring complete. The seed goes to the runtime.
    /// </summary>
    public TestLevel(int seed = 1)
    {
        DataState.GameState = GameState.MAIN_MENU;
        DataState.CurrentLevel = 1;
        // The scene singletons are static: a level built here must not find the last test's.
        WinMenuManager.Instance = null;
        LoseMenuManager.Instance = null;
        DiamondsReward.Instance = null;
        Store = PreferenceStore.Open(_prefs);
        // Vibrator comes from a property initializer, which runs before this body, so it is
        // already there to be passed in.
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = _prefs, Vibrator = Vibrator, Preferences = Store });
        Host = new HeadlessHost(Runtime);
        // The result screens leave through the loader; its object stays off so it loads nothing itself.
        var loader = Runtime.CreateObject("Loader");
        loader.SetActive(false);
        loader.AddBehaviour<LoadingManager>();

        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0, the height at which
        // thieves are placed.
        var floor = Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour<BoxCollider>().size = new Vector3(60, 1, 60);

        CameraObject = Runtime.CreateObject("Main Camera");
        CameraObject.Tag = "MainCamera";
        // With the thief at the origin this position is also the follow offset, (0, 11, -8), which
        // the camera tests expect as exact numbers.
        CameraObject.Transform.Position = new Vector3(0, 11, -8);
        CameraObject.Transform.EulerAngles = new Vector3(55, 0, 0);
        CameraObject.AddBehaviour<Camera>();
        Follow = CameraObject.AddBehaviour<MainCameraController>();

        Thief = MakeThief("Player", ColorType.RED, isBot: false, Vector3.Zero);
        Follow.PlayerTransform = Thief.Transform;

        var canvas = Runtime.CreateObject("Screens");
        canvas.AddBehaviour<UiCanvas>();
        // The order is fixed: the code below and the Make methods pick screens by index (0 main
        // menu, 1 in game, 2 win, 3 lose, 4 counter), and tests compare the object names with
        // these strings.
        Screens = ["MainMenu", "InGame", "Win", "Lose", "Counter"];
        var screenObjects = Screens.Select(n => Runtime.CreateObject(n, canvas.Transform)).ToArray();
        ScreenObjects = screenObjects;
        var tap = Runtime.CreateObject("TapToStart", screenObjects[0].Transform);
        var tapRect = tap.AddBehaviour<UiRect>();
        // Anchors from (0, 0) to (1, 1/3) with no extra size stretch the button over the full
        // width and the bottom third of the screen, the same region in which the manager accepts a
        // tap.
        tapRect.anchorMin = Vector2.Zero;
        tapRect.anchorMax = new Vector2(1, 1f / 3f);
        tapRect.size = Vector2.Zero;
        tap.AddBehaviour<UiImage>().color = Color.Clear;
        TapButton = tap.AddBehaviour<UiButton>();

        // The image sits on the container and the text on its child, because the container is what
        // turns red and pulses. Tests reach it as the parent of the timer text.
        var timerContainer = Runtime.CreateObject("Timer", screenObjects[1].Transform);
        timerContainer.AddBehaviour<UiRect>();
        timerContainer.AddBehaviour<UiImage>();
        var timerText = Runtime.CreateObject("TimerText", timerContainer.Transform).AddBehaviour<UiText>();
        var stress = Runtime.CreateObject("Stress", screenObjects[1].Transform).AddBehaviour<UiImage>();
        // The red overlay starts with alpha 0, so it is invisible until the last seconds flash it.
        stress.color = Color.FromBytes(255, 0, 0, 0);

        var gauge = Runtime.CreateObject("Gauge", screenObjects[1].Transform);
        gauge.AddBehaviour<UiRect>();
        var fill = Runtime.CreateObject("Fill", gauge.Transform).AddBehaviour<UiImage>();
        GaugeLabel = Runtime.CreateObject("Load", gauge.Transform).AddBehaviour<UiText>();
        Gauge = gauge.AddBehaviour<UiSlider>();
        Gauge.fill = fill;
        Thief.sizeBagSlider = Gauge;

        // The timer, the start countdown and the manager share one object outside the screens, so
        // they keep running when a screen is switched off.
        var controllerObject = Runtime.CreateObject("GameManager");
        Timer = controllerObject.AddBehaviour<TimerController>();
        Timer.timerText = timerText;
        Timer.stressedBackground = stress;
        var counterLabel = Runtime.CreateObject("Count", screenObjects[4].Transform).AddBehaviour<UiText>();
        // The countdown starts from the number in this text: "3" gives 3, 2, 1 and then "GO !".
        // The label stays hidden until the countdown enables it.
        counterLabel.text = "3";
        counterLabel.Owner.SetActive(false);
        Counter = controllerObject.AddBehaviour<CounterMenuManager>();
        Counter.counterStart = counterLabel;
        Counter.playerController = Thief;
        Manager = controllerObject.AddBehaviour<GameManager>();
        Manager.MainMenu = screenObjects[0];
        Manager.InGameMenu = screenObjects[1];
        Manager.WinMenu = screenObjects[2];
        Manager.LoseMenu = screenObjects[3];
        Manager.CounterMenu = screenObjects[4];
        Manager.playerController = Thief;
        Manager.tapToStart = TapButton;
        Manager.startCamera = Runtime.CreateObject("StartCamera").Transform;
        Manager.startCamera.Position = new Vector3(0, 0, 10);
        // When the level ends the camera comes to rest at this point plus its follow offset, so
        // moving it moves the final view.
        Manager.targetCashArea = Runtime.CreateObject("CashView").Transform;
        // The timer and the manager are created apart and linked last: the timer needs the manager
        // to end the level, and the thief needs the timer to start it.
        Timer.gameManager = Manager;
        Thief.timerController = Timer;
    }

    public Runtime Runtime { get; }
    public RecordingVibrator Vibrator { get; } = new();
    public PreferenceStore Store { get; }

    /// <summary>The analytics events of this level's runtime, one JSON object per line.</summary>
    public string[] AnalyticsEvents => File.ReadAllLines(((AnalyticsLog)Runtime.Analytics).FilePath);
    public HeadlessHost Host { get; }
    public SceneObject CameraObject { get; }
    public MainCameraController Follow { get; }
    public PlayerController Thief { get; }
    public GameManager Manager { get; }
    public TimerController Timer { get; }
    public CounterMenuManager Counter { get; }
    public UiButton TapButton { get; }
    public UiSlider Gauge { get; }
    public UiText GaugeLabel { get; }
    public string[] Screens { get; }
    public SceneObject[] ScreenObjects { get; }

    public double Seconds => Runtime.Time.Time;

    /// <summary>
    /// Makes the player's thief and the bots alike. The size gauge and the timer are not set here;
    /// the constructor gives them to the player's thief, so a bot has neither.
    /// </summary>
    public PlayerController MakeThief(string name, ColorType color, bool isBot, Vector3 position)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = "Character";
        obj.Layer = PhysicsLayers.NameToLayer("Character");
        obj.Transform.Position = position;
        var mover = obj.AddBehaviour<CharacterController>();
        mover.radius = 0.35f;
        mover.height = 1.4f;
        // The centre is half the height, 1.4 / 2 = 0.7, which puts the bottom of the capsule at
        // the object's own position and so on the floor. Change both together.
        mover.center = new Vector3(0, 0.7f, 0);
        obj.AddBehaviour<Animator>();
        var bag = Runtime.CreateObject("Bag", obj.Transform);
        var head = Runtime.CreateObject("Head", obj.Transform);
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        var thief = obj.AddBehaviour<PlayerController>();
        thief.colorType = color;
        thief.isBot = isBot;
        thief.thiefBag = bag.Transform;
        thief.positionHead = head.Transform;
        return thief;
    }

    /// <summary>A drop area and a cash area of <paramref name="color"/> for <paramref name="thief"/>, the pads at x.</summary>
    public (DropAreaController Drop, CashAreaController Cash) MakeAreas(PlayerController thief, ColorType color, float x)
    {
        // The colour comes from the argument and is not read from the thief, so pass the thief's
        // own colour. It also goes into the object names.
        var cashObject = Runtime.CreateObject($"Cash{color}");
        cashObject.Transform.Position = new Vector3(x, 0, -6);
        var container = Runtime.CreateObject("Container", cashObject.Transform);
        var label = Runtime.CreateObject("Text", cashObject.Transform).AddBehaviour<WorldText>();
        label.text = "0$";
        var confetti = Runtime.CreateObject("Confetti", cashObject.Transform).AddBehaviour<ParticleEffect>();
        confetti.kind = ParticleKind.Confetti;
        var cash = cashObject.AddBehaviour<CashAreaController>();
        cash.playerController = thief;
        cash.cashContainer = container.Transform;
        cash.colorType = color;
        cash.confetti = confetti;

        var dropObject = Runtime.CreateObject($"Drop{color}");
        // With a size of (2, 1, 2) the trigger spans y from 0 to 1 and z from -4 to -2, so a thief
        // standing on the floor can enter it. The cash pad lies 3 behind, at z = -6.
        dropObject.Transform.Position = new Vector3(x, 0.5f, -3);
        var trigger = dropObject.AddBehaviour<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2, 1, 2);
        var drop = dropObject.AddBehaviour<DropAreaController>();
        drop.colorType = color;
        drop.cashArea = cash;
        return (drop, cash);
    }

    /// <summary>The lose screen's manager, on an object outside the screens.</summary>
    public LoseMenuManager MakeLoseMenu()
    {
        // The hint belongs to the lose screen and starts hidden. The manager gets its own object
        // because the lose screen is inactive for most of the level.
        var hint = Runtime.CreateObject("TapToRetry", ScreenObjects[3].Transform).AddBehaviour<UiText>();
        hint.Owner.SetActive(false);
        var manager = Runtime.CreateObject("LoseMenuManager").AddBehaviour<LoseMenuManager>();
        manager.TapToRetry = hint;
        return manager;
    }

    /// <summary>
    /// The trigger and the item logic sit on the root, the solid body and the label on children.
    /// The item is not registered anywhere else, so the caller keeps the returned reference.
    /// </summary>
    public ItemController MakeItem(string name, int size, float value, Vector3 position)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        var trigger = obj.AddBehaviour<BoxCollider>();
        trigger.isTrigger = true;
        // Walking straight at a face, a thief of radius 0.35 touches the trigger at 0.7 + 0.35 =
        // 1.05 from the item's centre, before the body stops it at 0.4 + 0.35 = 0.75. Shrinking
        // the trigger to the body's size would lose that margin.
        trigger.size = new Vector3(1.4f, 1, 1.4f);
        // The item's own body is solid for thieves; its trigger reaches 0.3 beyond it, so walking into the item takes it.
        var body = Runtime.CreateObject("Body", obj.Transform);
        body.Layer = PhysicsLayers.NameToLayer("Item");
        body.AddBehaviour<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        var rigid = obj.AddBehaviour<RigidBody>();
        // Kinematic and without gravity, the item stays exactly where the test puts it.
        rigid.isKinematic = true;
        rigid.useGravity = false;
        var label = Runtime.CreateObject("Label", obj.Transform);
        var content = label.AddBehaviour<LabelContent>();
        content.borderSpriteRenderer = Runtime.CreateObject("Border", label.Transform).AddBehaviour<SpriteRenderer>();
        content.contentSpriteRenderer = Runtime.CreateObject("Content", label.Transform).AddBehaviour<SpriteRenderer>();
        var sizeText = Runtime.CreateObject("Size", label.Transform);
        sizeText.AddBehaviour<SizeText>();
        content.sizeText = sizeText.AddBehaviour<WorldText>();
        var valueText = Runtime.CreateObject("Value", label.Transform);
        valueText.AddBehaviour<ValueText>();
        content.valueText = valueText.AddBehaviour<WorldText>();
        var item = obj.AddBehaviour<ItemController>();
        item.size = size;
        item.value = value;
        item.labelContent = content;
        return item;
    }

    public void Frames(int n) => Host.Run(n);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since now.</summary>
    public void RunFor(double seconds)
    {
        // The small tolerance absorbs rounding in the summed frame times: at 60 Hz, 0.5 s is 30
        // frames, and a sum a hair below 0.5 must not cost a 31st.
        double until = Runtime.Time.Time + seconds - 1e-9;
        while (Runtime.Time.Time < until) Host.Step();
    }

    /// <summary>
    /// The condition is checked before each step, so one that already holds runs no frame. The
    /// limit counts game time from the call, and passing it throws instead of looping on.
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 120)
    {
        double until = Runtime.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.Time > until) throw new TimeoutException($"condition not met within {maxSeconds} s");
            Host.Step();
        }
    }

    /// <summary>A tap as the player makes it: the pointer goes down in one frame and comes up in the next.</summary>
    public void Tap(Vector2 at)
    {
        // The hook runs ahead of the frame, so press and release each fall in their own step. It
        // replaces any hook already set, and is cleared at the end so that later frames do not
        // repeat the release.
        Host.BeforeFrame = r => r.Input.PressPointer(at);
        Host.Step();
        Host.BeforeFrame = r => r.Input.ReleasePointer(at);
        Host.Step();
        Host.BeforeFrame = null;
    }

    /// <summary>Puts the level in play as the countdown's end would.</summary>
    public void StartPlay()
    {
        // One frame runs first, so every behaviour has been stepped once before the thief starts
        // the level.
        Frames(1);
        Thief.StartLevel();
    }

    public void Dispose()
    {
        // The state is static and outlives this level, so it is reset even if deleting the folder
        // fails. An IOException there is swallowed, since a leftover temporary folder should not
        // fail a test.
        DataState.GameState = GameState.MAIN_MENU;
        try
        {
            if (Directory.Exists(_prefs)) Directory.Delete(_prefs, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
