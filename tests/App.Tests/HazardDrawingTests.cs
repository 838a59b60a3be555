/*
 * Builds a small scene in code, with a keeper and its view cone on the left and a laser on the
 * right, renders it in a hidden window and reads single pixels back. Sample points are given in
 * world units and projected through the scene's camera, then their colours are held against the
 * floor's known colour. Without a display the test returns early and counts as passed.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;

namespace App.Tests;

/// <summary>The shipped keeper with a view cone and the shipped laser, drawn in a hidden window and read back.</summary>
public class HazardDrawingTests
{
    /// <summary>
    /// The reference for the colour checks: about 0.353 red, 0.431 green and 0.627 blue on the 0 to
    /// 1 scale.
    /// </summary>
    private static readonly Engine.Color Floor = Engine.Color.FromBytes(90, 110, 160);

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void A_view_cone_tints_the_floor_in_front_of_its_keeper_and_a_laser_beam_glows_red_between_its_emitters()
    {
        if (!HasDisplay) return; // the window tests run under xvfb-run
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using var host = new RaylibHost(runtime, new RaylibHostOptions { HiddenWindow = true, TargetFps = 0, FixedFrameSeconds = 1f / 60f });
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 14, -6);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 2));
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.fieldOfView = 40f;
        var light = runtime.CreateObject("Flat").AddBehaviour<DirectionalLight>();
        // No direct light, white ambient from above and below and no shadows leave the floor at
        // its own colour, which the bare-floor checks rely on.
        light.intensity = 0f;
        light.skyAmbient = Engine.Color.White;
        light.groundAmbient = Engine.Color.White;
        light.shadows = false;
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        var floorRenderer = floor.AddBehaviour<MeshRenderer>();
        floorRenderer.size = new Vector3(30, 0.1f, 30);
        floorRenderer.color = Floor;
        floorRenderer.isStatic = true;

        // A keeper at the left facing +z, looking 4 units ahead; a laser across the right along x.
        var post = runtime.CreateObject("Post").Transform;
        post.Position = new Vector3(-2.5f, 0.1f, 0);
        var keeperObject = runtime.Instantiate("Prefabs/Hazards/Keeper", post.Position, Quaternion.Identity);
        keeperObject.GetBehaviour<KeeperController>()!.firstTarget = post;
        var view = keeperObject.AddBehaviour<FieldOfView>();
        view.viewRadius = 4f;
        view.viewAngle = 60f;
        view.meshResolution = 1f;
        view.edgeResolveIterations = 4;
        view.edgeDstThreshold = 0.5f;
        view.targetMask = LayerMask.Of("Character");
        view.obstacleMask = LayerMask.Of("Wall");
        view.viewMeshFilter = keeperObject.Find("ViewMesh")!.GetBehaviour<MeshFilter>()!;
        runtime.Instantiate("Prefabs/Hazards/Laser", new Vector3(2.5f, 0, 3), Quaternion.Identity);

        for (int i = 0; i < 3; i++) host.RunFrame();
        var frame = host.CaptureFrame();
        // Reads the frame captured above, so the camera must not move between the capture and
        // these calls.
        Engine.Color At(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return frame.PixelAtScreenPoint(p.X, p.Y);
        }

        var inCone = At(new Vector3(-2.5f, 0, 2f));
        // Within the view radius of 4 but behind the keeper, so a tint here would mean the cone's
        // 60 degree angle is not respected.
        var behind = At(new Vector3(-2.5f, 0, -2.5f));
        Assert.True(Distance(Floor, behind) <= 6, $"behind the keeper the floor is bare: {behind.ToHex()}");
        // Red must exceed about 0.503 and blue fall below about 0.577; the lower bound of 0.25 on
        // blue rejects a cone that hides the floor.
        Assert.True(inCone.R > Floor.R + 0.15f && inCone.B < Floor.B - 0.05f && inCone.B > 0.25f,
            $"the cone tints the floor yellow and lets it show through: {inCone.ToHex()} over {Floor.ToHex()}");

        var beam = At(new Vector3(2.5f, 0.55f, 3f));
        // Same x as the beam but 1.2 units further along z and at floor level, to catch a glow
        // that spreads too wide.
        var beside = At(new Vector3(2.5f, 0f, 4.2f));
        Assert.True(beam.R > 0.75f && beam.G < 0.45f && beam.B < 0.45f, $"the beam glows red: {beam.ToHex()}");
        Assert.True(Distance(Floor, beside) <= 6, $"beside the beam the floor is bare: {beside.ToHex()}");
        var emitter = At(new Vector3(0.5f, 0.5f, 3f));
        // Both limits lie below the floor's own red and green, so bare floor at this point fails
        // the check.
        Assert.True(emitter.R < 0.35f && emitter.G < 0.35f, $"an emitter post stands at the beam's end: {emitter.ToHex()}");
    }

    /// <summary>
    /// The largest difference of the three channels in byte steps, alpha ignored: (90, 110, 160)
    /// against (93, 110, 154) gives 6, which just passes the limit used above.
    /// </summary>
    private static int Distance(Engine.Color a, Engine.Color b) =>
        (int)MathF.Round(255f * MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));
}
