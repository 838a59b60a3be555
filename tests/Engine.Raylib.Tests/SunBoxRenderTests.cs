using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>The sun's box, held while casters stay inside it, seen in drawn frames.</summary>
public class SunBoxRenderTests
{
    private static readonly Color Background = Color.FromBytes(20, 20, 30);
    private static readonly Color Blue = Color.FromBytes(120, 200, 255);

    /// <summary>A floor and a pillar that stand still and a box that moves; the sun travels down and toward +z.</summary>
    private static TestScene Scene(Vector3 box, out MeshRenderer moving)
    {
        var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
        scene.AddSun(new Vector3(60, 0, 0));
        scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
        scene.AddShape(MeshShape.Box, new Vector3(-3, 1.2f, -2), new Vector3(0.6f, 2.4f, 0.6f), Color.FromBytes(200, 120, 90), isStatic: true);
        moving = scene.AddShape(MeshShape.Box, box, Vector3.One, Blue);
        return scene;
    }

    [DisplayFact]
    public void A_box_reaching_a_little_past_the_level_leaves_the_still_shadows_alone()
    {
        using var scene = Scene(new Vector3(2, 2, 0), out var box);
        var before = scene.Render();
        // Its top passes the level's (the pillar's 2.4 m, 3 in whole units) for a few frames, as a jump would.
        box.Owner.Transform.Position = new Vector3(2, 2.9f, 0);
        scene.Render(3);
        box.Owner.Transform.Position = new Vector3(2, 2, 0);
        var after = scene.Render();

        Assert.Equal(1, scene.Host.Scene.StaticShadowRedraws);
        Assert.Equal(0, Differing(before, after));
    }

    [DisplayFact]
    public void A_box_thrown_far_above_the_level_casts_its_shadow_at_once_and_the_box_shrinks_back_later()
    {
        // High over the middle of the floor's far half: its shadow falls onto (0, 0, 1), well outside the level's box.
        const float height = 8f;
        var high = new Vector3(0, height, 1f - height / MathF.Tan(60f * EulerMath.Deg2Rad));
        var low = new Vector3(2, 2, 0);
        // One window at a time: the scenes drawn afresh come first.
        FrameCapture highFresh, lowFresh;
        using (var fresh = Scene(high, out _)) highFresh = fresh.Render();
        using (var fresh = Scene(low, out _)) lowFresh = fresh.Render(SunBox.ShrinkFrames + 2);

        using var scene = Scene(low, out var box);
        scene.Render();
        box.Owner.Transform.Position = high;
        var thrown = scene.Render();

        Assert.Equal(2, scene.Host.Scene.StaticShadowRedraws);
        Assert.Equal(0, Differing(highFresh, thrown));
        var camera = scene.Runtime.MainCamera()!;
        var shadow = camera.WorldToScreenPoint(new Vector3(0, 0, 1));
        var open = camera.WorldToScreenPoint(new Vector3(-1.5f, 0, 2.5f));
        Assert.True(Pixels.Brightness(thrown.PixelAtScreenPoint(shadow.X, shadow.Y)) < 0.85f * Pixels.Brightness(thrown.PixelAtScreenPoint(open.X, open.Y)),
            "the thrown box shadows the floor");

        // Back down, the larger box is held for a while, then the shadows are those of a scene that never saw the throw.
        box.Owner.Transform.Position = low;
        scene.Render(SunBox.ShrinkFrames - 2);
        Assert.Equal(2, scene.Host.Scene.StaticShadowRedraws);
        var settled = scene.Render(4);
        Assert.Equal(3, scene.Host.Scene.StaticShadowRedraws);
        Assert.Equal(0, Differing(lowFresh, settled));
    }

    private static int Differing(FrameCapture a, FrameCapture b)
    {
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (Pixels.Distance(a.PixelAt(x, y), b.PixelAt(x, y)) > 2) differing++;
        return differing;
    }
}
