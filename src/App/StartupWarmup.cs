using System.Globalization;
using System.Text.Json;
using Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace App;

/// <summary>
/// Work that a start would otherwise do cold on the main thread, begun on two threads of its own before the command
/// line is even parsed, while the main thread parses it, opens the data folder and builds the runtime. Most of such
/// a first time is compiling and looking up types, which the main thread then finds done; cold, the first house's
/// scene takes the main thread three times as long as warm, so the earlier the better. It shares nothing with the
/// game but caches made for use from several threads, so the game computes the same with it or without it.
/// </summary>
internal static class StartupWarmup
{
    // The shape of content/physics.json, for reading one before the content folder is known.
    private const string SamplePhysicsSettings = """{ "layers": ["Default", "Sample"], "ignore": [["Sample", "Default"]] }""";

    // Set once the warm-up's own physics world is gone; null when no warm-up began.
    private static ManualResetEventSlim? _physicsDone;

    // Runs that play no house: nothing to get ready for.
    private static readonly string[] NoHouse = ["--check-content", "--list-notifications", "--help", "-h", "-?", "/?", "/h", "--version"];

    /// <summary>
    /// Begins the warm-up for a run with these arguments. Which content folder and which house are read from the
    /// words themselves, before the parser has checked them (without --level, from the preferences file, as the
    /// game reads it): a wrong guess only wastes the warm-up.
    /// </summary>
    public static void Begin(IReadOnlyList<string> args)
    {
        if (args.Any(a => NoHouse.Any(option => IsOption(a, option)))) return;
        var content = ValueOf(args, "--content");
        var level = ValueOf(args, "--level");
        var dataDir = ValueOf(args, "--data-dir");
        Start(() => ParseHouse(content, level is null ? StoredLevel(dataDir) : LevelOf(level)));
        var physicsDone = new ManualResetEventSlim();
        _physicsDone = physicsDone;
        Start(() => PrepareEveryRun(physicsDone));
    }

    /// <summary>
    /// Waits until the warm-up has made its last physics body. Jitter numbers the bodies and shapes of every world in
    /// the process from one counter, and the pair table places pairs by those numbers: a game world made while the
    /// warm-up's still drew numbers would get them by the threads' timing. Waited for before the game's world is made,
    /// the game's numbers are the same in every run. Returns at once when no warm-up began or it is done.
    /// </summary>
    public static void AwaitPhysics() => _physicsDone?.Wait();

    /// <summary>
    /// Runs <paramref name="work"/> on a background thread of its own (the process does not wait for it) and drops
    /// whatever it throws: nothing it does counts for the game, and the run's own loading meets any fault in the
    /// content again and reports it in its own words. Thrown on a thread of its own, it would end the process.
    /// </summary>
    private static void Start(Action work) => new Thread(() =>
    {
        try
        {
            work();
        }
        catch (Exception)
        {
        }
    })
    { IsBackground = true, Name = "start-up warm-up" }.Start();

    /// <summary>
    /// The first house parsed into a library of its own (then dropped: the runtime reads its own). Not the small
    /// loading scene: the main thread comes to that first and would only wait here for it.
    /// </summary>
    private static void ParseHouse(string? contentDir, int level)
    {
        var content = contentDir is null ? ContentStore.Default() : new ContentStore(contentDir, contentDir.TrimEnd('/'));
        new SceneLibrary(content).LoadScene(LoadingManager.LevelSceneName(DataState.LoopLevelOf(level)));
    }

    /// <summary>
    /// What every run needs, in the order the main thread comes to it: a physics world with bodies and steps (cold,
    /// the first world costs some 20 ms, the house's first bodies and step as much again), the JSON reader (physics
    /// layers), the preferences writer (the first frame saves), the notification file (the first house saves it)
    /// and the report (at the end).
    /// </summary>
    private static void PrepareEveryRun(ManualResetEventSlim physicsDone)
    {
        try
        {
            DropOnFloor();
        }
        finally
        {
            physicsDone.Set();
        }
        PhysicsSettingsFile.Apply(SamplePhysicsSettings, new PhysicsLayerMatrix(), "sample");
        PreferenceStore.PrepareWriter();
        LocalNotifications.PrepareSerializer();
        JsonSerializer.Serialize(Stream.Null, new RunReport { Levels = [new LevelRecord()] }, RunReportJson.Default.RunReport);
    }

    /// <summary>A world of its own where a box, a capsule and a ball fall on a floor for a few steps: a run's first bodies, contacts and steps.</summary>
    private static void DropOnFloor()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        floor.MotionType = MotionType.Static;
        Drop(world, new BoxShape(1f), new JVector(0f, 1.2f, 0f));
        Drop(world, new CapsuleShape(0.3f, 1f), new JVector(2f, 1.5f, 0f));
        Drop(world, new SphereShape(0.5f), new JVector(-2f, 1.2f, 0f));
        for (int i = 0; i < 10; i++) world.Step(1f / 60f, multiThread: false);
    }

    private static void Drop(World world, RigidBodyShape shape, JVector at)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
    }

    private static int LevelOf(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : 1;

    /// <summary>
    /// The level the preferences file holds, for a run that names none: read only (a broken file is the store's
    /// to set aside and report, when the main thread opens it), 1 when there is none to read.
    /// </summary>
    private static int StoredLevel(string? dataDir)
    {
        try
        {
            var folder = dataDir is null ? DataFolder.DefaultPath() : DataFolder.Resolve(dataDir);
            var file = DataFile.Read(Path.Combine(folder, PreferenceStore.FileName));
            if (file.Outcome != DataFile.Outcome.Read) return 1;
            using var document = JsonDocument.Parse(file.Bytes);
            return document.RootElement.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object
                && ints.TryGetProperty(Constants.CURRENT_LEVEL_KEY, out var level) && level.TryGetInt32(out int n) && n >= 1 ? n : 1;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return 1;
        }
    }

    private static bool IsOption(string word, string option) =>
        word == option || (word.Length > option.Length && word.StartsWith(option, StringComparison.Ordinal) && word[option.Length] is '=' or ':');

    /// <summary>The word after OPTION, or what follows OPTION= or OPTION: in the same word.</summary>
    private static string? ValueOf(IReadOnlyList<string> args, string option)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == option) return i + 1 < args.Count ? args[i + 1] : null;
            if (IsOption(args[i], option)) return args[i][(option.Length + 1)..];
        }
        return null;
    }
}
