/*
 * Runs two runtimes with separate recording services, at once on two threads or in turn on one,
 * and then checks what each service received. Make builds a World whose ServiceUser reaches the
 * services through the current runtime on each update, so a wrong current runtime shows up as a
 * wrong count or layer name in AssertOwnServices. The recordings are read only after the frames
 * have ended.
 */
namespace Engine.Tests.Core;

/// <summary>Two runtimes in one process: each frame reaches its own runtime's services and no other's.</summary>
public sealed class SideBySideTests : IDisposable
{
    /// <summary>
    /// Layer 1 is "Glass" here and "Default" in the second content, so the name looked up for index
    /// 1 tells whose settings were used.
    /// </summary>
    private readonly TestContent _first = new TestContent().With(PhysicsSettingsFile.ResourcePath, """{ "layers": ["Default", "Glass"] }""");
    private readonly TestContent _second = new TestContent().With(PhysicsSettingsFile.ResourcePath, """{ "layers": ["Ghost", "Default"] }""");

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }

    /// <summary>Every frame, through the current runtime only: counts itself in the preferences and vibrates.</summary>
    private sealed class ServiceUser : Behaviour
    {
        public int strangers;

        protected override void OnUpdate()
        {
            var current = Runtime.RequireCurrent();
            // Here Runtime is the behaviour's own property, the runtime that owns it, whereas
            // RequireCurrent above is called on the type. A mismatch is counted rather than
            // thrown, and asserted to be zero later.
            if (!ReferenceEquals(current, Runtime)) strangers++;
            current.Preferences.SetInt("frames", current.Preferences.GetInt("frames", 0) + 1);
            // Passing the frame number as the duration makes the requests a sequence of 1, 2, 3
            // and so on, in which a lost, doubled or foreign frame is visible.
            current.Vibrator.Vibrate(current.Time.FrameCount);
            current.Analytics.GameStarted(PhysicsLayers.LayerToName(1));
        }
    }

    private sealed record World(Runtime Runtime, RecordingPreferences Preferences, RecordingVibrator Vibrator, RecordingAnalytics Analytics, ServiceUser User);

    private static World Make(TestContent content, string dataFolder)
    {
        var preferences = new RecordingPreferences();
        var vibrator = new RecordingVibrator();
        var analytics = new RecordingAnalytics();
        var runtime = new Runtime(new RuntimeOptions
        {
            Content = content.Store,
            DataFolder = dataFolder,
            Seed = 1,
            Preferences = preferences,
            Vibrator = vibrator,
            Analytics = analytics,
            WallClock = new RecordingWallClock(DateTimeOffset.UnixEpoch),
            Notifications = new RecordingNotifications(),
        });
        var user = runtime.CreateObject("user").AddBehaviour<ServiceUser>();
        return new World(runtime, preferences, vibrator, analytics, user);
    }

    private static void AssertOwnServices(World world, int frames, string layerOne)
    {
        Assert.Equal(0, world.User.strangers);
        Assert.Equal(frames, world.Preferences.GetInt("frames", 0));
        // One save is expected for each frame, although the update asks for none itself.
        Assert.Equal(frames, world.Preferences.Saves);
        Assert.Equal(Enumerable.Range(1, frames).Select(f => (long)f), world.Vibrator.Requests.Select(r => r.Milliseconds));
        Assert.All(world.Analytics.Events, e => Assert.Equal("game_started " + layerOne, e));
    }

    [Fact]
    public async Task Two_runtimes_running_at_once_on_two_threads_share_no_service()
    {
        // Holds both workers until each has built its world, so that their frames overlap instead
        // of one run ending before the other begins.
        using var start = new Barrier(2);
        Task<World> Run(TestContent content, string folder, int frames) => Task.Run(() =>
        {
            var world = Make(content, folder);
            start.SignalAndWait();
            for (int i = 0; i < frames; i++) world.Runtime.Frame(1f / 60f);
            return world;
        });

        // The unequal frame counts, 300 and 200, keep swapped services from passing. The time
        // limit matters if one world fails to build: the other worker would then wait at the
        // barrier for ever.
        var worlds = await Task.WhenAll(Run(_first, "/tmp/hb-first", 300), Run(_second, "/tmp/hb-second", 200)).WaitAsync(TimeSpan.FromSeconds(60));

        AssertOwnServices(worlds[0], 300, "Glass");
        AssertOwnServices(worlds[1], 200, "Default");
        Assert.Equal(("/tmp/hb-first", "/tmp/hb-second"), (worlds[0].Runtime.DataFolder, worlds[1].Runtime.DataFolder));
    }

    [Fact]
    public void Two_runtimes_stepped_in_turn_on_one_thread_each_act_on_their_own_during_their_frames()
    {
        var a = Make(_first, "/tmp/hb-first");
        var b = Make(_second, "/tmp/hb-second");
        for (int i = 0; i < 10; i++)
        {
            a.Runtime.Frame(1f / 60f);
            // The runtime stepped last stays current after its frame has ended, until the other
            // one is stepped.
            Assert.Same(a.Runtime, Runtime.Current);
            b.Runtime.Frame(1f / 60f);
            // Two steps for b against one for a give 20 and 10 frames, so the totals differ here
            // as well.
            b.Runtime.Frame(1f / 60f);
            Assert.Same(b.Runtime, Runtime.Current);
        }
        AssertOwnServices(a, 10, "Glass");
        AssertOwnServices(b, 20, "Default");
        Assert.NotSame(a.Runtime.LayerNames, b.Runtime.LayerNames);
    }
}
