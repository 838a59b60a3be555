/*
 * Builds small scenes, renders them and reads pixels back at the places where the engine camera's
 * WorldToScreenPoint says a world point should appear, so drawing and projection check each other.
 * Under flat light the tests look for a known colour; under a sun they compare the brightness of
 * shadowed and open floor. Tests of the still-shadow cache reach one end state by two routes and
 * demand matching frames, while the renderer's StaticShadow counters tell which route was taken. A
 * scene lives for one run and is disposed with it. Order matters inside a run: change the scene,
 * render, then read the frame and counters.
 */
using System.Numerics;

namespace Engine.Raylib.Tests;

/// <summary>Frames drawn in a hidden window and read back: the 3D image agrees with the engine's camera.</summary>
public class SceneRenderTests
{
    /// <summary>
    /// Serves both as the camera's clear colour and as the expected value wherever nothing may be
    /// drawn, so it has to stay far from Marker and from the shaded whites.
    /// </summary>
    private static readonly Color Background = Color.FromBytes(20, 20, 30);
    private static readonly Color Marker = Color.FromBytes(255, 60, 200);

    /// <summary>
    /// The last two points repeat earlier ones with isStatic true, so the baked level and the
    /// moving renderers are held to the same projection.
    /// </summary>
    public static TheoryData<float, float, float, bool> MarkerPoints => new()
    {
        // world point, baked with the static level or drawn as a moving renderer
        { 0f, 0f, 0f, false },
        { 1.6f, 0f, 1.5f, false },
        { -1.2f, 1f, -2f, false },
        { 0.5f, 2.5f, 4f, false },
        { 1.6f, 0f, 1.5f, true },
        { -1.2f, 1f, -2f, true },
    };

    /// <summary>
    /// Checks one marker at its projected pixel and at that pixel's two mirror images. A point
    /// projecting to the middle column or row would be its own mirror image and fail the background
    /// checks, so new cases must stay off the centre lines of the 540 by 960 screen.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(MarkerPoints))]
    public void A_marker_is_drawn_on_the_pixel_the_engine_camera_projects_it_to(float x, float y, float z, bool isStatic)
    {
        using var scene = new TestScene();
        // The camera stands at x = 1 and looks at x = 0, so even the world origin projects away
        // from the middle of the screen and the mirror checks below mean something for it.
        var camera = scene.AddCamera(new Vector3(1, 9, -9), new Vector3(0, 0, 1), Background);
        // The marker is compared with its own colour within 3, which needs light that leaves
        // surfaces unshaded; under a sun the expected colour would depend on the face seen.
        scene.AddFlatLight();
        var at = new Vector3(x, y, z);
        var expected = camera.WorldToScreenPoint(at);
        // Guards the test data, not the renderer: a point within 20 pixels of the screen's edge is
        // reported as a bad case before anything is drawn.
        Assert.True(expected.X is > 20 and < 520 && expected.Y is > 20 and < 940, $"the case's point {at} is off screen: {expected}");
        // Small, so that a mirrored or flipped conversion misses it by far more than its size.
        scene.AddShape(MeshShape.Box, at, new Vector3(0.06f), Marker, isStatic);

        var frame = scene.Render();

        var p = camera.WorldToScreenPoint(at);
        Pixels.Near(Marker, frame.PixelAtScreenPoint(p.X, p.Y), 3, $"marker at {at} projected to {p}");
        // Mirror images of the marker, where a wrong sign would have put it, stay background.
        Pixels.Near(Background, frame.PixelAtScreenPoint(540 - p.X, p.Y), 3, "x mirrored");
        Pixels.Near(Background, frame.PixelAtScreenPoint(p.X, 960 - p.Y), 3, "y mirrored");
    }

    /// <summary>
    /// Stacks five unit-sized shapes at y = 3.2, 1.6, 0, -1.6 and -3.2. The step of 1.6 leaves 0.6
    /// between neighbouring unit boxes, so a sample beside one shape cannot land on the next.
    /// </summary>
    [DisplayFact]
    public void Each_shape_covers_its_centre_and_stays_inside_its_box()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 0, -10), Vector3.Zero, Background);
        scene.AddFlatLight();
        var shapes = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Capsule };
        for (int i = 0; i < shapes.Length; i++) scene.AddShape(shapes[i], new Vector3(0, 3.2f - i * 1.6f, 0), Vector3.One, Marker);

        var frame = scene.Render();

        for (int i = 0; i < shapes.Length; i++)
        {
            // Must repeat the placement formula used when the shapes were added, or the samples
            // drift off them.
            var centre = new Vector3(0, 3.2f - i * 1.6f, 0);
            var p = camera.WorldToScreenPoint(centre);
            Pixels.Near(Marker, frame.PixelAtScreenPoint(p.X, p.Y), 3, $"{shapes[i]} centre");
            // Just outside the unit box, left and right of the centre.
            var outside = camera.WorldToScreenPoint(centre + new Vector3(0.56f, 0, -0.5f));
            // The sampled point is 0.56 from the centre, just past the half width of 0.5, and lies
            // in the plane of the box's near face. Perspective makes the box widest there, so a
            // shape that stays inside its box cannot cover it.
            Pixels.Near(Background, frame.PixelAtScreenPoint(outside.X, outside.Y), 3, $"{shapes[i]} outside its box");
        }
    }

    /// <summary>
    /// Compares two floor points in one frame, then counts colours to catch an image drawn without
    /// shading.
    /// </summary>
    [DisplayFact]
    public void A_lit_scene_is_shaded_and_a_raised_box_shadows_the_floor()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
        // Travels down and toward +z: the box's shadow falls 2 / tan(60°) ahead of it.
        scene.AddSun(new Vector3(60, 0, 0));
        // Centred at -0.1 and 0.2 thick, the floor has its top at y = 0. The shadow reach, height
        // over tan(60°), counts on that.
        scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
        scene.AddShape(MeshShape.Box, new Vector3(0, 2, 0), Vector3.One, Color.FromBytes(120, 200, 255));

        var frame = scene.Render();

        // For the box at height 2 this is z = 2 / 1.732, about 1.15. The camera looks from +z, so
        // the box does not hide the spot.
        var shadowed = camera.WorldToScreenPoint(new Vector3(0, 0, 2f / MathF.Tan(60f * EulerMath.Deg2Rad)));
        // Same distance along z as the shadow but three units aside; the shadow of a unit box
        // under this sun is only one unit wide.
        var open = camera.WorldToScreenPoint(new Vector3(-3, 0, 1.15f));
        float dark = Pixels.Brightness(frame.PixelAtScreenPoint(shadowed.X, shadowed.Y));
        float lit = Pixels.Brightness(frame.PixelAtScreenPoint(open.X, open.Y));
        // Relative, so it does not depend on exact light levels: with open floor at 0.80, the
        // shadow has to read below 0.68.
        Assert.True(dark < lit * 0.85f, $"shadow {dark:F3} vs open floor {lit:F3}");

        // Counts exact colours on a grid of every eighth pixel. Background, floor, box and one
        // shadow tone make four, so reaching five takes some gradation in the shading.
        var distinct = new HashSet<Color>();
        for (int y = 0; y < frame.Height; y += 8)
            for (int x = 0; x < frame.Width; x += 8) distinct.Add(frame.PixelAt(x, y));
        Assert.True(distinct.Count >= 5, $"only {distinct.Count} colours: the scene looks flat");
    }

    /// <summary>
    /// Takes one box through three states in a single scene: just placed, at rest, and moved after
    /// resting. The last is the hard one, since its shadow must leave the still shadows it had
    /// joined.
    /// </summary>
    [DisplayFact]
    public void A_shadow_follows_its_box_when_the_box_rests_and_when_it_moves_on()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
        scene.AddSun(new Vector3(60, 0, 0));
        scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
        var box = scene.AddShape(MeshShape.Box, new Vector3(-2, 2, 0), Vector3.One, Color.FromBytes(120, 200, 255));
        float reach = 2f / MathF.Tan(60f * EulerMath.Deg2Rad);
        // Brightness of the floor where the shadow of a box standing at this x would fall, whether
        // or not the box is there.
        float Brightness(Engine.RaylibBackend.FrameCapture frame, float x)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0, reach));
            return Pixels.Brightness(frame.PixelAtScreenPoint(p.X, p.Y));
        }

        var moving = scene.Render();
        // The counter runs on over the scene's life, so it is noted after the first frame; a later
        // rise then belongs to the frames in which the box stood still.
        int additions = scene.Host.Scene.StaticShadowAdditions;
        // Held still past the rest time, the box's shadow is drawn with the scenery's, and stays put.
        var resting = scene.Render(Engine.RaylibBackend.RestTracker.RestFrames + 2);
        Assert.True(scene.Host.Scene.StaticShadowAdditions > additions, "the resting box joined the still shadows");
        box.Owner.Transform.Position = new Vector3(2, 2, 0);
        var moved = scene.Render();

        // The spots at x = -2 and x = 2 act as each other's lit reference: here the box is at -2,
        // and after the move the comparison is turned round.
        foreach (var (frame, name) in new[] { (moving, "moving"), (resting, "resting") })
            Assert.True(Brightness(frame, -2) < Brightness(frame, 2) * 0.85f, $"{name}: the shadow lies under the box");
        Assert.True(Brightness(moved, 2) < Brightness(moved, -2) * 0.85f, "moved on: the shadow went with it, the old spot is lit");
    }

    /// <summary>
    /// The cases cover a jump clear of the old shadow, steps of 0.2 whose old and new shadows
    /// overlap, and a path that returns to a place it has left. The last value is where the
    /// compared frame has the box.
    /// </summary>
    public static TheoryData<float[]> Moves => new()
    {
        // the moving box's x, frame after frame
        new[] { -2f, 2f },
        new[] { -2f, -1.8f, -1.6f },
        new[] { 3f, -3f, 3f, 0.5f },
    };

    [DisplayTheory]
    [MemberData(nameof(Moves))]
    public void A_moving_shadow_leaves_no_trace_where_its_box_stood(float[] xs)
    {
        // Draws a fresh scene with the box at path[0], then one frame per further position, and
        // returns the last frame with the scene's redraw count. A path of one value skips the loop
        // and yields the reference image.
        Engine.RaylibBackend.FrameCapture Draw(float[] path, out int redraws)
        {
            using var scene = new TestScene();
            scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
            scene.AddSun(new Vector3(60, 20, 0));
            scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
            // A static box besides the floor puts a real shadow among the still ones, which
            // clearing up after the moving box must not damage.
            scene.AddShape(MeshShape.Box, new Vector3(-4, 2, -3), Vector3.One, Color.FromBytes(200, 120, 90), isStatic: true);
            var box = scene.AddShape(MeshShape.Box, new Vector3(path[0], 2, 0), Vector3.One, Color.FromBytes(120, 200, 255));
            var frame = scene.Render();
            foreach (float x in path.Skip(1))
            {
                box.Owner.Transform.Position = new Vector3(x, 2, 0);
                frame = scene.Render();
            }
            redraws = scene.Host.Scene.StaticShadowRedraws;
            return frame;
        }

        var moved = Draw(xs, out int redraws);
        var fresh = Draw(new[] { xs[^1] }, out _);

        Assert.Equal(1, redraws); // the still shadows were drawn once: only the moving box's blocks were renewed
        int differing = 0;
        for (int y = 0; y < moved.Height; y++)
            for (int x = 0; x < moved.Width; x++)
                if (Pixels.Distance(moved.PixelAt(x, y), fresh.PixelAt(x, y)) > 2) differing++;
        // A colour distance of up to 2 passes as rounding, but not one pixel may exceed it: a
        // leftover shadow edge could be just a few pixels long.
        Assert.True(differing == 0, $"{differing} pixels differ from the frame drawn afresh with the box at its last place");
    }

    /// <summary>
    /// Ends with the same two boxes at rest in both runs, but lets them join the still shadows in
    /// two additions or together. Equal frames mean that the order of joining leaves no mark.
    /// </summary>
    [DisplayFact]
    public void Shadows_of_boxes_that_come_to_rest_one_by_one_match_those_drawn_at_once()
    {
        Engine.RaylibBackend.FrameCapture Draw(bool oneByOne, out int redraws)
        {
            using var scene = new TestScene();
            scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
            scene.AddSun(new Vector3(60, 20, 0));
            scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
            scene.AddShape(MeshShape.Box, new Vector3(-3, 2, -2), Vector3.One, Color.FromBytes(200, 120, 90));
            var late = scene.AddShape(MeshShape.Box, new Vector3(2, 1.5f, 1), new Vector3(1.5f, 0.6f, 0.8f), Color.FromBytes(120, 200, 255));
            // More than twice the rest time, so the first box has long come to rest while the
            // second is still being moved.
            int frames = 2 * Engine.RaylibBackend.RestTracker.RestFrames + 4;
            if (oneByOne)
            {
                // The first box is let in while the second still moves; the second rests later and is let in alone.
                for (int i = 0; i < frames; i++)
                {
                    // Creeps 0.02 per frame toward x = 2: the last pass, with i = frames - 1, sets
                    // 1.98. A new position before each render keeps this box from resting.
                    late.Owner.Transform.Position = new Vector3(2 - 0.02f * (frames - i), 1.5f, 1);
                    scene.Render();
                }
                // Ends exactly where the other run placed the box from the start; any offset left
                // over would show up as differing pixels.
                late.Owner.Transform.Position = new Vector3(2, 1.5f, 1);
            }
            // Long enough for the second box to rest as well, so both runs are compared with their
            // boxes among the still shadows.
            var frame = scene.Render(2 * Engine.RaylibBackend.RestTracker.RestFrames + 4);
            Assert.True(scene.Host.Scene.StaticShadowAdditions >= (oneByOne ? 2 : 1), "the boxes were drawn over the still shadows");
            redraws = scene.Host.Scene.StaticShadowRedraws;
            return frame;
        }

        var oneByOne = Draw(oneByOne: true, out int redraws);
        var atOnce = Draw(oneByOne: false, out _);

        Assert.Equal(1, redraws); // the level's shadows were drawn once; the boxes only over them
        int differing = 0;
        for (int y = 0; y < oneByOne.Height; y++)
            for (int x = 0; x < oneByOne.Width; x++)
                if (Pixels.Distance(oneByOne.PixelAt(x, y), atOnce.PixelAt(x, y)) > 2) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ from the frame whose boxes came to rest together");
    }

    /// <summary>
    /// The numbers index the starts and ends arrays in the test. Switching off concerns box 0
    /// alone, and its case moves nothing, so the expected counters belong to one cause.
    /// </summary>
    public static TheoryData<int[], bool> RestingBoxesMovingOn => new()
    {
        // which of the three boxes at rest move on, and whether the first is switched off instead
        { new[] { 0 }, false },
        { new[] { 0, 2 }, false },
        { new[] { 0, 1, 2 }, false },
        { Array.Empty<int>(), true },
    };

    /// <summary>
    /// One run lets three boxes rest and then moves or hides some; the other builds the end state
    /// directly. The frames must agree, and the counters must show a mend for moved boxes but a
    /// full redraw for a hidden one.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(RestingBoxesMovingOn))]
    public void Shadows_of_resting_boxes_that_move_on_match_those_drawn_afresh(int[] movingOn, bool switchOff)
    {
        var starts = new[] { new Vector3(-2, 1.5f, 0), new Vector3(1, 2, -1), new Vector3(3, 1, 2) };
        // Each moves into the shadow of the static pillar or of another box, whose shadows must stay whole.
        var ends = new[] { new Vector3(0.5f, 1.2f, 1.5f), new Vector3(-1.5f, 2.5f, 1), new Vector3(2.5f, 1, -2) };
        // With afresh, boxes start at their final places and a single frame is drawn, before
        // anything could rest. Otherwise they rest first, so their shadows are among the still
        // ones when they move.
        Engine.RaylibBackend.FrameCapture Draw(bool afresh, out int redraws, out int mends)
        {
            using var scene = new TestScene();
            scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
            scene.AddSun(new Vector3(60, 20, 0));
            scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12), Color.White, isStatic: true);
            scene.AddShape(MeshShape.Box, new Vector3(-0.5f, 1.5f, -0.5f), new Vector3(0.6f, 3, 0.6f), Color.FromBytes(200, 120, 90), isStatic: true);
            var boxes = new MeshRenderer[starts.Length];
            for (int i = 0; i < boxes.Length; i++)
            {
                var at = afresh && movingOn.Contains(i) ? ends[i] : starts[i];
                boxes[i] = scene.AddShape(i == 1 ? MeshShape.Sphere : MeshShape.Box, at, new Vector3(1, 0.7f, 1.2f), Color.FromBytes(120, 200, 255));
            }
            if (afresh)
            {
                if (switchOff) boxes[0].Enabled = false;
            }
            else
            {
                // Must come before the moves: without this rest there would be no still shadow to
                // mend and the test would compare two ordinary frames.
                scene.Render(Engine.RaylibBackend.RestTracker.RestFrames + 2);
                foreach (int i in movingOn) boxes[i].Owner.Transform.Position = ends[i];
                if (switchOff) boxes[0].Enabled = false;
            }
            // All changes are made before this one render, so they reach the renderer together.
            var frame = scene.Render();
            redraws = scene.Host.Scene.StaticShadowRedraws;
            mends = scene.Host.Scene.StaticShadowMends;
            return frame;
        }

        var mended = Draw(afresh: false, out int redraws, out int mends);
        var fresh = Draw(afresh: true, out _, out _);

        // Boxes that start moving mend the still shadows where they stood; one gone unseen has them redrawn.
        Assert.Equal(switchOff ? 2 : 1, redraws);
        // Counts mends by frame and not by box: with all three boxes moving on at once the count
        // is still 1. The switched-off case leaves it at 0.
        Assert.Equal(movingOn.Length > 0 ? 1 : 0, mends);
        int differing = 0;
        for (int y = 0; y < mended.Height; y++)
            for (int x = 0; x < mended.Width; x++)
                if (Pixels.Distance(mended.PixelAt(x, y), fresh.PixelAt(x, y)) > 2) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ from the frame drawn afresh with the boxes where they ended");
    }

    /// <summary>
    /// The steps back are multiples of the shadow's reach, with the sign opposite to the light's
    /// travel. At yaw 90 the light goes toward +x, so backX is -1.
    /// </summary>
    public static TheoryData<float, float, float, float> OutOfViewCasters => new()
    {
        // the sun's yaw (it travels 30° downward), the box's height and its step back against the light
        { 90f, 3f, -1f, 0f },   // beside the view
        { -90f, 3f, 1f, 0f },   // on the other side
        { 180f, 4f, 0f, 1f },   // below the bottom of the view, toward the camera
    };

    /// <summary>
    /// Guards against leaving out shadow casters merely because the camera cannot see them.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(OutOfViewCasters))]
    public void A_shape_out_of_view_still_casts_its_shadow_into_view(float yaw, float height, float backX, float backZ)
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Background);
        scene.AddSun(new Vector3(30, yaw, 0));
        scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40), Color.White, isStatic: true);
        // Its shadow falls height / tan(30°) ahead of it: onto the middle of the view.
        float reach = height / MathF.Tan(30f * EulerMath.Deg2Rad);
        // For yaw 90 and height 3, reach is 3 / 0.577, about 5.2, and the box stands at (-5.2, 3,
        // 0). Its shadow is then centred on the world origin, which the camera looks at.
        var at = new Vector3(backX * reach, height, backZ * reach);
        var p = camera.WorldToScreenPoint(at);
        // Checks the case itself: the box's centre has to lie more than 20 pixels outside the 540
        // by 960 screen, or the test would prove nothing about unseen casters.
        Assert.True(p.X is < -20 or > 560 || p.Y is < -20 or > 980, $"the box is off screen: {p}");
        scene.AddShape(MeshShape.Box, at, Vector3.One, Color.FromBytes(120, 200, 255));

        var frame = scene.Render();

        var shadowed = camera.WorldToScreenPoint(Vector3.Zero);
        // The unit box's shadow stretches about 1.37 units from the origin along the light and 0.5
        // across it, so a point 1.5 away on both axes is open floor for each yaw.
        var open = camera.WorldToScreenPoint(new Vector3(1.5f, 0, 1.5f));
        float dark = Pixels.Brightness(frame.PixelAtScreenPoint(shadowed.X, shadowed.Y));
        float lit = Pixels.Brightness(frame.PixelAtScreenPoint(open.X, open.Y));
        Assert.True(dark < lit * 0.85f, $"shadow {dark:F3} vs open floor {lit:F3}");
    }

    /// <summary>
    /// An alpha of 128 is 128 / 255, about 0.502: red gives 255 * 0.502 = 128 and the blue behind
    /// keeps 255 * 0.498 = 127.
    /// </summary>
    [DisplayFact]
    public void A_half_transparent_shape_blends_over_what_is_behind_it()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
        scene.AddFlatLight();
        scene.AddShape(MeshShape.Box, new Vector3(0, 0, 2), new Vector3(3, 3, 0.1f), Color.FromBytes(0, 0, 255));
        scene.AddShape(MeshShape.Box, new Vector3(0, 0, 0), new Vector3(1, 1, 0.1f), Color.FromBytes(255, 0, 0, 128));

        var frame = scene.Render();

        var p = camera.WorldToScreenPoint(Vector3.Zero);
        var c = frame.PixelAtScreenPoint(p.X, p.Y);
        Pixels.Near(Color.FromBytes(128, 0, 127), c, 3, "half red over blue");
        // The blend must not leak into the frame's own alpha. Blending alpha like the colours
        // would leave about 0.502 * 0.502 + 0.498 = 0.75 here.
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// Hides one piece between two renders. The mesh count must stay the same while the picture
    /// changes, which shows that the bake was renewed in place and not added to.
    /// </summary>
    [DisplayFact]
    public void Static_level_is_baked_once_and_again_when_its_pieces_change()
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(1.6f, 12, -6), new Vector3(1.6f, 0, 3.6f), Background);
        var pieces = new List<MeshRenderer>();
        // Spaced out, so the sight line past a missing piece meets nothing.
        for (int i = 0; i < 50; i++) pieces.Add(scene.AddShape(MeshShape.Box, new Vector3(i % 5 * 0.8f, 0, i / 5 * 0.8f), new Vector3(0.4f), Color.White, isStatic: true));
        var renderer = scene.Host.Scene;

        scene.Render();
        int meshes = renderer.StaticMeshCount;
        Assert.InRange(meshes, 1, 2); // baked together: at most one mesh per patch of ground they stand on
        // Piece 2 stands at (1.6, 0, 0), since 2 % 5 * 0.8 = 1.6 and 2 / 5 is 0 in whole numbers.
        // Its neighbour, piece 1, is at x = 0.8.
        pieces[2].Owner.SetActive(false);
        var frame = scene.Render();

        Assert.Equal(meshes, renderer.StaticMeshCount);
        var camera = scene.Runtime.MainCamera()!;
        // Pieces are 0.4 high and centred on y = 0, so y = 0.2 is the middle of the top face.
        var gone = camera.WorldToScreenPoint(new Vector3(1.6f, 0.2f, 0));
        var kept = camera.WorldToScreenPoint(new Vector3(0.8f, 0.2f, 0));
        // This test adds no light of its own, so it asks for a clear difference from the
        // background and not for a particular shade of white.
        Assert.True(Pixels.Distance(Background, frame.PixelAtScreenPoint(kept.X, kept.Y)) > 30, "its neighbour is still drawn");
        Pixels.Near(Background, frame.PixelAtScreenPoint(gone.X, gone.Y), 3, "the hidden piece's top is gone from the bake");
    }

    /// <summary>
    /// The line runs through the world origin, and the sight line to it crosses the wall's plane at
    /// y = 2, well within the wall's span from -2 to 4.
    /// </summary>
    [DisplayFact]
    public void The_debug_overlay_draws_its_wires_through_walls_only_while_shown()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 6, -6), Vector3.Zero, Background);
        scene.AddFlatLight();
        // A wall between the camera and the wire: the overlay shows through it.
        scene.AddShape(MeshShape.Box, new Vector3(0, 1, -2), new Vector3(6, 6, 0.2f), Color.White, isStatic: true);
        var wire = Color.FromBytes(0, 255, 0);
        // Registered before the first render, so the frame without wires shows that the Visible
        // switch holds them back and not a missing source.
        scene.Runtime.Debug.AddSource(into => into.Add(new DebugShape(DebugShapeKind.Line, Matrix4x4.Identity, new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0f, wire)));
        var mid = camera.WorldToScreenPoint(Vector3.Zero);

        var hidden = scene.Render();
        scene.Runtime.Debug.Visible = true;
        var shown = scene.Render();

        // Even the best match around the point has to be far from the wire's colour; testing one
        // pixel could miss a line drawn slightly aside.
        Assert.True(Pixels.Distance(wire, Nearest(hidden, mid, wire)) > 100, "no wire while hidden");
        Pixels.Near(wire, Nearest(shown, mid, wire), 3, "the wire, in front of the wall");
    }

    /// <summary>The pixel closest in colour to <paramref name="wanted"/> within two pixels of a point (lines are thin).</summary>
    private static Color Nearest(Engine.RaylibBackend.FrameCapture frame, Vector3 at, Color wanted)
    {
        // Starting from the centre pixel and replacing it only by a strictly closer one, the
        // search over 5 by 5 pixels keeps the centre on a tie. The point's Z is not used.
        var best = frame.PixelAtScreenPoint(at.X, at.Y);
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = frame.PixelAtScreenPoint(at.X + dx, at.Y + dy);
                if (Pixels.Distance(c, wanted) < Pixels.Distance(best, wanted)) best = c;
            }
        }
        return best;
    }
}
