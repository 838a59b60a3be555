/*
 * Projects points of the loaded houses through the main camera and checks where they land on the
 * screen. Load puts the game in the menu state, builds a runtime with its host, and runs one frame
 * so that the menu view is in place. One test checks thieves and cash labels in each house; the
 * other taps to start and checks that the camera moves to its play position.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.screens;

/// <summary>Every shipped house's main menu: all its teams in view, clear of the title band and the joystick demo.</summary>
public class MenuFramingTests : IDisposable
{
    // The title, tagline, level badge, money pill and settings button lie in the top 390 points, on the shade
    // (screen points count up from the bottom).
    private const float TitleBandBottom = 960f - 390f;
    private static readonly Vector2 JoystickDemo = new(270f, 200f);
    private const float JoystickDemoRadius = 95f;

    public void Dispose() => DataState.GameState = GameState.MAIN_MENU;

    public static TheoryData<string> Houses => new() { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10" };

    /// <summary>
    /// The static state is set before the scene loads, since a test that ran earlier may have left
    /// the game in play.
    /// </summary>
    private static (Runtime Runtime, HeadlessHost Host) Load(string scene)
    {
        DataState.GameState = GameState.MAIN_MENU;
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = new RecordingPreferences(), Vibrator = new RecordingVibrator() });
        var host = new HeadlessHost(runtime);
        runtime.LoadSceneNow(scene);
        host.Step();
        return (runtime, host);
    }

    [Theory]
    [MemberData(nameof(Houses))]
    public void The_menu_shows_every_thief_whole_below_the_title_and_no_cash_label_on_the_joystick_demo(string scene)
    {
        var (runtime, _) = Load(scene);
        var camera = runtime.MainCamera()!;
        var problems = new List<string>();
        foreach (var thief in runtime.FindAll<PlayerController>())
        {
            // Feet and head, the latter raised by 0.3, are each tested 0.4 to either side, so four
            // points stand for a whole figure.
            foreach (var (part, at) in new[] { ("feet", thief.Transform.Position), ("head", thief.positionHead.Position + new Vector3(0, 0.3f, 0)) })
            {
                foreach (float side in new[] { -0.4f, 0.4f })
                {
                    var p = camera.WorldToScreenPoint(at + new Vector3(side, 0, 0));
                    // A Z of zero or less lies behind the camera, where X and Y mean nothing. The
                    // top limit is 960 - 390 = 570 points.
                    if (p.Z <= 0 || p.X < 8 || p.X > 532 || p.Y < 8 || p.Y > TitleBandBottom) problems.Add($"{thief.colorType} thief's {part} at {p}");
                }
            }
        }
        foreach (var cash in runtime.FindAll<CashAreaController>())
        {
            var label = cash.GetBehaviourInChildren<WorldText>()!;
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            // The label's centre must stay 95 + 30 = 125 points away. A label straight above the
            // demo at Y 320 is 120 away and fails; at Y 330 it passes.
            if (Vector2.Distance(new Vector2(p.X, p.Y), JoystickDemo) < JoystickDemoRadius + 30f) problems.Add($"{cash.colorType} cash label at {p} on the joystick demo");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Play_follows_the_thief_from_the_house_cameras_pose_not_the_menu_view()
    {
        var (runtime, host) = Load("Level4");
        var camera = runtime.MainCamera()!;
        var player = runtime.FindAll<PlayerController>().Single(p => !p.isBot);
        var follow = camera.GetBehaviour<MainCameraController>()!;
        // The house file's pose for the camera and the player's thief.
        var offset = new Vector3(-0.6f, 13.5f, -10.8f) - new Vector3(-0.6f, 0f, -1.3f);
        // The offset works out to (0, 13.5, -9.5) and must hold while the menu view is still
        // showing.
        Assert.True(Vector3.Distance(offset, follow.GetOffset()) < 1e-3f, $"offset {follow.GetOffset()}");
        // If the camera already stood at the play position, the last check would prove nothing.
        Assert.True(Vector3.Distance(camera.Transform.Position, player.Transform.Position + offset) > 3f, "the menu view stands where play does");

        // The tap-to-start button is armed half a second after the scene begins.
        host.Run(40);
        var tap = new Vector2(270, 100);
        host.BeforeFrame = r => r.Input.PressPointer(tap);
        host.Step();
        host.BeforeFrame = r => r.Input.ReleasePointer(tap);
        host.Step();
        host.BeforeFrame = null;
        // The limit is 30 seconds of game time. If play never begins, the loop ends and the next
        // check reports the state reached.
        double until = runtime.Time.Time + 30;
        while (DataState.GameState != GameState.IN_GAME && runtime.Time.Time < until) host.Step();
        Assert.Equal(GameState.IN_GAME, DataState.GameState);
        Assert.True(Vector3.Distance(camera.Transform.Position, player.Transform.Position + offset) < 0.05f, $"camera at {camera.Transform.Position}");
    }
}
