/*
 * Draws images, texts, sprites and world labels through a TestScene and reads pixels back to see
 * where they landed. Each test adds a camera with a plain background, places its elements,
 * renders, and compares samples with the colours it chose. Two row directions meet here:
 * PixelAtScreenPoint takes the engine's y, counted up from the bottom, while PixelAt takes image
 * rows counted down from the top of a 960-pixel frame, so loops over rows convert with 960 - y.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>The interface is drawn where its rects say, in the engine's bottom-left screen coordinates.</summary>
public class InterfaceRenderTests
{
    /// <summary>
    /// Background and Green lie 190 steps apart in their green channel, so the small tolerances
    /// used below cannot mistake one for the other.
    /// </summary>
    private static readonly Color Background = Color.FromBytes(30, 30, 40);
    private static readonly Color Green = Color.FromBytes(40, 220, 90);

    [DisplayFact]
    public void An_image_covers_its_rect_counted_from_the_bottom_left()
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        // The rect spans x 20 to 120 and y 30 to 80 in engine coordinates; the samples below sit
        // at its middle, just inside two opposite corners, and 5 pixels outside its top and right
        // sides.
        var image = scene.AddUi<UiImage>(canvas, 20, 30, 100, 50);
        image.color = Green;

        var frame = scene.Render();

        Pixels.Near(Green, frame.PixelAtScreenPoint(70, 55), 2, "inside");
        // The half offsets aim at the centre of the corner pixel, so an image placed one pixel too
        // far right or up would fail.
        Pixels.Near(Green, frame.PixelAtScreenPoint(20.5f, 30.5f), 2, "bottom-left corner pixel");
        // Engine y 80 is the rect's top edge, which is image row 960 - 80 = 880, the first row
        // covered; x 119 is the last column before the edge at 120.
        Pixels.Near(Green, frame.PixelAt(119, 960 - 80), 2, "top-right corner pixel, in image rows");
        Pixels.Near(Background, frame.PixelAtScreenPoint(70, 85), 2, "above");
        Pixels.Near(Background, frame.PixelAtScreenPoint(125, 55), 2, "right");
        Pixels.Near(Background, frame.PixelAtScreenPoint(70, 960 - 55), 2, "where a missing y flip would put it");
    }

    [DisplayTheory]
    [InlineData(UiShape.Rectangle)]
    [InlineData(UiShape.Rounded)]
    [InlineData(UiShape.Circle)]
    public void Fill_amount_cuts_the_shape_from_the_left(UiShape shape)
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        // Half of a 200-wide rect starting at 170 ends at x 270. The samples lie 40 pixels either
        // side of that cut at mid height, where all three shapes are solid when full, so only the
        // fill amount can empty the right one.
        var image = scene.AddUi<UiImage>(canvas, 170, 400, 200, 200);
        image.shape = shape;
        image.color = Green;
        image.roundness = 0.3f;
        image.fillAmount = 0.5f;

        var frame = scene.Render();

        Pixels.Near(Green, frame.PixelAtScreenPoint(230, 500), 2, "left half");
        Pixels.Near(Background, frame.PixelAtScreenPoint(310, 500), 2, "right half");
    }

    /// <summary>Points of a 200x200 rect at (170, 400): the centre, near the bottom corners, near the top middle, near the middles of the sides.</summary>
    [DisplayTheory]
    [InlineData(UiShape.Triangle, true, true, true, false)]
    [InlineData(UiShape.Diamond, true, false, true, true)]
    [InlineData(UiShape.Rectangle, true, true, true, true)]
    public void Team_shapes_cover_their_own_outline(UiShape shape, bool centre, bool bottomCorners, bool topMiddle, bool sideMiddles)
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        var image = scene.AddUi<UiImage>(canvas, 170, 400, 200, 200);
        image.shape = shape;
        image.color = Green;

        var frame = scene.Render();

        // Each flag says whether the shape should cover the point, so an uncovered point must show
        // the background and not merely lack green.
        void Check(bool covered, float x, float y, string where) =>
            Pixels.Near(covered ? Green : Background, frame.PixelAtScreenPoint(x, y), 2, where);
        Check(centre, 270, 500, "centre");
        // The corner points are 6 pixels in from both sides. A diamond reaches only where the
        // horizontal and vertical distances from the centre sum to at most 100; here they sum to
        // 94 + 94 = 188, so it is empty.
        Check(bottomCorners, 176, 406, "bottom left");
        Check(bottomCorners, 364, 406, "bottom right");
        Check(topMiddle, 270, 592, "top middle");
        // At half height an upright triangle is 100 wide, reaching 50 either side of the centre;
        // this point is 94 away, so the triangle misses it while the diamond just covers it.
        Check(sideMiddles, 176, 500, "left middle");
        Check(sideMiddles, 364, 500, "right middle");
    }

    [DisplayFact]
    public void Text_draws_inside_its_rect_in_its_colour_with_an_outline()
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        var text = scene.AddUi<UiText>(canvas, 40, 600, 460, 120);
        text.text = "HOUSEBREAKERS";
        text.fontSize = 48;
        text.color = Color.FromBytes(255, 210, 63);
        text.outlineColor = Color.FromBytes(60, 20, 90);
        text.outline = 3;

        var frame = scene.Render();

        int fill = 0, edge = 0, outside = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.PixelAt(x, y);
                // Pixels blended at glyph edges match neither colour within 8 steps and are
                // skipped, so the counts hold only clear fill and clear outline.
                bool isFill = Pixels.Distance(c, text.color) <= 8, isEdge = Pixels.Distance(c, text.outlineColor) <= 8;
                if (!isFill && !isEdge) continue;
                float engineY = 960 - y;
                // The rect spans x 40 to 500 and y 600 to 720. Outline pixels count as outside
                // too, so the 3-pixel outline must also stay within the rect.
                if (x < 40 || x > 500 || engineY < 600 || engineY > 720) outside++;
                else if (isFill) fill++;
                else edge++;
            }
        }
        // The minimum counts keep the test from passing when nothing is drawn, since an empty
        // frame also has no pixels outside.
        Assert.True(fill > 2000, $"{fill} text pixels");
        Assert.True(edge > 500, $"{edge} outline pixels");
        Assert.Equal(0, outside);
    }

    [DisplayFact]
    public void A_sprite_is_read_from_content_once_and_tinted()
    {
        var root = Path.Combine(Path.GetTempPath(), "hb-sprite-" + Guid.NewGuid().ToString("N"));
        TestContent.CopyTo(root);
        try
        {
            // Declared inside the try, the scene is disposed before the finally block deletes the
            // folder its content comes from.
            using var scene = new TestScene(new ContentStore(root));
            // Both halves are white, so multiplying by the tint gives exactly the tint and one
            // sample in the middle is enough.
            TestContent.WriteHalves(Path.Combine(root, "Images", "square.png"), Color.White, Color.White);
            scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
            var canvas = scene.AddCanvas();
            var image = scene.AddUi<UiImage>(canvas, 100, 100, 64, 64);
            image.shape = UiShape.Sprite;
            // The name has a capital S while the file is square.png, so the sprite must be found
            // despite the difference in case.
            image.sprite = "Images/Square";
            image.color = Green;
            var missing = scene.AddUi<UiImage>(canvas, 300, 100, 64, 64);
            missing.shape = UiShape.Sprite;
            missing.sprite = "Images/not-there";

            var frame = scene.Render(2);

            Pixels.Near(Green, frame.PixelAtScreenPoint(132, 132), 2, "white sprite tinted green");
            Pixels.Near(Background, frame.PixelAtScreenPoint(332, 132), 2, "a missing sprite draws nothing");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [DisplayFact]
    public void World_labels_sit_on_their_anchor_and_vanish_behind_the_camera()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 6, -6), Vector3.Zero, Background);
        var front = scene.Runtime.CreateObject("Label");
        front.Transform.Position = new Vector3(1, 0, 0);
        var label = front.AddBehaviour<WorldText>();
        label.text = "$120";
        label.size = 0.3f;
        label.color = Color.FromBytes(255, 255, 255);
        var back = scene.Runtime.CreateObject("Behind");
        // The camera looks from (0, 6, -6) towards the origin, and this point is 6 units further
        // back along z, so it lies behind the view. Without a check for that, projection could
        // mirror the label onto the screen; its large size would make it easy to see.
        back.Transform.Position = new Vector3(0, 6, -12);
        var hidden = back.AddBehaviour<WorldText>();
        hidden.text = "BEHIND";
        hidden.size = 3f;
        hidden.color = Color.FromBytes(255, 0, 0);

        var frame = scene.Render();

        // The expected place comes from the camera's own projection, whose y also counts up from
        // the bottom.
        var p = camera.WorldToScreenPoint(front.Transform.Position);
        int near = 0, red = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.PixelAt(x, y);
                // The threshold is wide so that faint, blended red counts too, yet the background
                // is 225 steps from red and the white label 255.
                if (Pixels.Distance(c, Color.FromBytes(255, 0, 0)) < 40) red++;
                if (Pixels.Distance(c, label.color) > 8) continue;
                var s = new Vector2(x, 960 - y);
                // Each label pixel must lie within 80 pixels of the projected anchor, which
                // catches a label drawn at the wrong spot or upside down in y.
                Assert.True(Vector2.Distance(s, new Vector2(p.X, p.Y)) < 80, $"label pixel at {s}, anchor {p}");
                near++;
            }
        }
        Assert.True(near > 100, $"{near} label pixels");
        Assert.Equal(0, red);
    }
}
