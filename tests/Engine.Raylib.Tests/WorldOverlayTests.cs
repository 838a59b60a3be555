/*
 * Draws small scenes and checks the colour of single pixels at places worked out from the world.
 * Each test takes the camera from TestScene, projects a chosen world point with WorldToScreenPoint
 * and reads the captured frame there, so drawing and projection have to agree. Points are picked
 * well inside or outside a shape, and colours are compared with a small tolerance. The particle
 * test counts pixels over an area instead, because single puffs have no set place.
 */
using System.Numerics;

namespace Engine.Raylib.Tests;

/// <summary>World sprites, lines, particles and pictures on shapes land where the engine's camera puts them.</summary>
public class WorldOverlayTests
{
    private static readonly Color Background = Color.FromBytes(20, 20, 30);
    private static readonly Color Red = Color.FromBytes(230, 40, 40);
    private static readonly Color Blue = Color.FromBytes(40, 60, 230);

    [DisplayFact]
    public void Sprites_at_one_place_draw_in_their_sorting_order_whatever_the_scene_order()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 2, -8), new Vector3(0, 2, 0), Background);
        var face = AddSprite(scene, new Vector3(0, 2, 0), new Vector2(1, 1), Blue, order: 1);
        // The border is made after the face yet has the lower order, so drawing in scene order
        // would cover the face and fail the centre check.
        var border = AddSprite(scene, new Vector3(0, 2, 0), new Vector2(1.4f, 1.4f), Red, order: 0);
        border.shape = UiShape.Rectangle;
        var far = AddSprite(scene, new Vector3(1.5f, 2, 3), new Vector2(1, 1), Blue, order: 0);
        far.shape = UiShape.Circle;

        var frame = scene.Render();

        var centre = camera.WorldToScreenPoint(new Vector3(0, 2, 0));
        Pixels.Near(Blue, frame.PixelAtScreenPoint(centre.X, centre.Y), 3, "the higher order on top");
        // 0.6 from the centre lies past the face's half width of 0.5 and within the border's 0.7,
        // so only the border can be seen there.
        var rim = camera.WorldToScreenPoint(new Vector3(0.6f, 2, 0));
        Pixels.Near(Red, frame.PixelAtScreenPoint(rim.X, rim.Y), 3, "the border shows around it");
        var farCentre = camera.WorldToScreenPoint(new Vector3(1.5f, 2, 3));
        Pixels.Near(Blue, frame.PixelAtScreenPoint(farCentre.X, farCentre.Y), 3, "a circle sprite");
        // 0.45 along both axes is 0.64 from the centre: outside the circle's radius of 0.5 but
        // inside the square of the same size, which would paint it blue.
        var farCorner = camera.WorldToScreenPoint(new Vector3(1.5f + 0.45f, 2.45f, 3));
        Pixels.Near(Background, frame.PixelAtScreenPoint(farCorner.X, farCorner.Y), 3, "a circle leaves its corners empty");
    }

    [DisplayFact]
    public void A_line_is_a_ribbon_of_its_width_through_its_points()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 8, -6), Vector3.Zero, Background);
        var line = scene.Runtime.CreateObject("Line").AddBehaviour<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-1.5f, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 1));
        line.SetPosition(2, new Vector3(1.5f, 0, 0));
        line.width = 0.2f;
        line.color = Red;

        var frame = scene.Render();

        // Halfway between the second point (0, 0, 1) and the third (1.5, 0, 0).
        var onLine = camera.WorldToScreenPoint(new Vector3(0.75f, 0, 0.5f));
        Pixels.Near(Red, frame.PixelAtScreenPoint(onLine.X, onLine.Y), 3, "on the second segment");
        // About 0.58 from either segment, far more than the ribbon's half width of 0.1; a filled
        // triangle between the points would show red here.
        var inside = camera.WorldToScreenPoint(new Vector3(0, 0, 0.3f));
        Pixels.Near(Background, frame.PixelAtScreenPoint(inside.X, inside.Y), 3, "inside the bend");
    }

    [DisplayFact]
    public void Playing_particles_draw_around_their_effect_and_stop_when_it_ends()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 3, -6), new Vector3(0, 1, 0), Background);
        var obj = scene.Runtime.CreateObject("Puff");
        obj.Transform.Position = new Vector3(0, 1, 0);
        var effect = obj.AddBehaviour<ParticleEffect>();
        effect.kind = ParticleKind.Smoke;
        effect.count = 30;
        effect.lifetime = 0.5f;
        effect.color = Color.White;
        scene.Render();
        effect.Play();

        var during = scene.Render();
        // 60 frames of 1/60 s make one second, twice the effect's lifetime of 0.5 s.
        scene.Render(60);
        var after = scene.Render();

        var p = camera.WorldToScreenPoint(obj.Transform.Position);
        Assert.True(CountNot(during, Background, p, 120) > 200, "smoke around the effect while it plays");
        Assert.Equal(0, CountNot(after, Background, p, 120));
    }

    [DisplayFact]
    public void A_picture_on_a_shape_keeps_its_left_on_the_left_and_scrolls_with_its_offset()
    {
        // A fresh name for each run keeps the added picture out of the shipped content and out of
        // other runs.
        var root = Path.Combine(Path.GetTempPath(), "hb-picture-" + Guid.NewGuid().ToString("N"));
        TestContent.CopyTo(root);
        try
        {
            // Declared inside the try block, so the scene is disposed before the finally block
            // deletes the folder its content comes from.
            using var scene = new TestScene(new ContentStore(root));
            TestContent.WriteHalves(Path.Combine(root, "Images", "halves.png"), Red, Blue);
            var camera = scene.AddCamera(new Vector3(0, 6, -4), Vector3.Zero, Background);
            scene.AddFlatLight();
            var plane = scene.AddShape(MeshShape.Plane, Vector3.Zero, new Vector3(3, 1, 3), Color.White);
            plane.texture = "Images/halves";
            var left = camera.WorldToScreenPoint(new Vector3(-0.75f, 0, 0));
            var right = camera.WorldToScreenPoint(new Vector3(0.75f, 0, 0));

            var still = scene.Render();
            // The left point sits a quarter of the way across the picture; an offset of half a
            // width moves it to three quarters, in the blue half.
            plane.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
            var scrolled = scene.Render();

            Pixels.Near(Red, still.PixelAtScreenPoint(left.X, left.Y), 4, "left half");
            Pixels.Near(Blue, still.PixelAtScreenPoint(right.X, right.Y), 4, "right half");
            Pixels.Near(Blue, scrolled.PixelAtScreenPoint(left.X, left.Y), 4, "scrolled by half the picture");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static SpriteRenderer AddSprite(TestScene scene, Vector3 at, Vector2 size, Color color, int order)
    {
        var obj = scene.Runtime.CreateObject("Sprite");
        obj.Transform.Position = at;
        var s = obj.AddBehaviour<SpriteRenderer>();
        s.size = size;
        s.color = color;
        s.sortingOrder = order;
        return s;
    }

    /// <summary>
    /// Samples every second pixel both ways, so a count of 200 stands for roughly 800 pixels.
    /// </summary>
    private static int CountNot(Engine.RaylibBackend.FrameCapture frame, Color background, Vector3 around, float radius)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y += 2)
        {
            for (int x = 0; x < frame.Width; x += 2)
            {
                // Capture rows count down from the top while screen points count up from the
                // bottom; the flip takes the frame to be 960 pixels high.
                if (Vector2.Distance(new Vector2(x, 960 - y), new Vector2(around.X, around.Y)) > radius) continue;
                if (Pixels.Distance(frame.PixelAt(x, y), background) > 6) n++;
            }
        }
        return n;
    }
}
