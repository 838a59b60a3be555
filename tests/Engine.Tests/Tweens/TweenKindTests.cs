/*
 * Runs one shared test over a table of tween kinds, from positions and rotations to colours and
 * plain floats. Each entry in Cases sets a start state, starts a 1 s tween and says how to read
 * the value back as a float array. The test looks up an entry by name, forces linear easing, and
 * compares the value at the middle, inside the completion callback and after the end. To cover
 * another kind, add an entry; the test itself need not change.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

public sealed class TweenKindTests : IDisposable
{
    private readonly TweenWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>One kind of tween: prepares the start state, starts a 1 s tween and reads the tweened value back.</summary>
    private sealed record Case(Func<TweenWorld, SceneObject, EasedTween> Start, Func<SceneObject, float[]> Read, float[] Middle, float[] End, float EndTolerance = 0f);

    private static float[] Of(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] Of(Color c) => [c.R, c.G, c.B, c.A];

    /// <summary>
    /// Rotations are compared by where they take +Z, because a quaternion and its negation are the
    /// same turn but differ in every component. The cases turn about Y, which moves that vector.
    /// </summary>
    private static float[] Forward(Quaternion q) => Of(Vector3.Transform(Vector3.UnitZ, q));

    /// <summary>
    /// The sine and cosine of 45 degrees, the middle of a 90 degree turn. It must stay above Cases:
    /// static initialisers run in textual order, and the arrays there would otherwise copy 0.
    /// </summary>
    private static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// Middle is halfway between start and end, as linear easing gives. An EndTolerance left at 0
    /// demands exact equality at the end; the rotation cases allow 1e-6 for trigonometric rounding.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["world position"] = new((w, o) =>
        {
            o.Transform.Position = new Vector3(1, 2, 3);
            return o.Transform.TweenPosition(new Vector3(5, -2, 7), 1f);
        }, o => Of(o.Transform.Position), [3, 0, 5], [5, -2, 7]),

        ["world position under a moved, scaled parent"] = new((w, o) =>
        {
            var parent = w.Create("Parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2);
            // With its local pose kept, the child starts at world x 10, so halfway to 14 is 12.
            // Keeping the world pose would start it at 0 and give 7.
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            return o.Transform.TweenPosition(new Vector3(14, 0, 0), 1f);
        }, o => Of(o.Transform.Position), [12, 0, 0], [14, 0, 0]),

        ["world x alone"] = new((w, o) =>
        {
            // Y and Z start at distinct non-zero values, so an axis tween that touched them would
            // show.
            o.Transform.Position = new Vector3(1, 2, 3);
            return o.Transform.TweenPositionX(-3f, 1f);
        }, o => Of(o.Transform.Position), [-1, 2, 3], [-3, 2, 3]),

        ["world y alone"] = new((w, o) =>
        {
            o.Transform.Position = new Vector3(1, 2, 3);
            return o.Transform.TweenPositionY(0f, 1f);
        }, o => Of(o.Transform.Position), [1, 1, 3], [1, 0, 3]),

        ["world z alone"] = new((w, o) =>
        {
            o.Transform.Position = new Vector3(1, 2, 3);
            return o.Transform.TweenPositionZ(9f, 1f);
        }, o => Of(o.Transform.Position), [1, 2, 6], [1, 2, 9]),

        ["local position"] = new((w, o) =>
        {
            var parent = w.Create("Parent");
            // The parent's offset separates local from world: a tween that wrote world positions
            // would leave the local x at -10.
            parent.Transform.Position = new Vector3(10, 0, 0);
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            return o.Transform.TweenLocalPosition(new Vector3(0, 4, 0), 1f);
        }, o => Of(o.Transform.LocalPosition), [0, 2, 0], [0, 4, 0]),

        ["uniform scale"] = new((w, o) => o.Transform.TweenScale(0f, 1f), o => Of(o.Transform.LocalScale), [0.5f, 0.5f, 0.5f], [0, 0, 0]),

        ["vector scale"] = new((w, o) => o.Transform.TweenScale(new Vector3(2, 3, 5), 1f), o => Of(o.Transform.LocalScale), [1.5f, 2, 3], [2, 3, 5]),

        ["world rotation"] = new((w, o) => o.Transform.TweenRotation(new Vector3(0, 90, 0), 1f),
            o => Forward(o.Transform.Rotation), [Half, 0, Half], [1, 0, 0], 1e-6f),

        ["local rotation under a turned parent"] = new((w, o) =>
        {
            var parent = w.Create("Parent");
            // The parent's quarter turn makes local and world rotation differ, so the expected
            // values hold only if the local one is driven.
            parent.Transform.EulerAngles = new Vector3(0, 90, 0);
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            return o.Transform.TweenLocalRotation(new Vector3(0, -90, 0), 1f);
        }, o => Forward(o.Transform.LocalRotation), [-Half, 0, Half], [-1, 0, 0], 1e-6f),

        ["image colour"] = new((w, o) =>
        {
            // The start is the image's initial colour, which the middle values require to be
            // opaque white: alpha is (1 + 0.294) / 2 = 0.647.
            var image = o.AddBehaviour<UiImage>();
            return image.TweenColor(new Color(1, 0, 0, 0.29411766f), 1f);
        }, o => Of(o.GetBehaviour<UiImage>()!.color), [1, 0.5f, 0.5f, 0.64705883f], [1, 0, 0, 0.29411766f]),

        ["image alpha alone"] = new((w, o) =>
        {
            var image = o.AddBehaviour<UiImage>();
            // Three different colour channels show that fading the alpha leaves them alone.
            image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            return image.TweenAlpha(0f, 1f);
        }, o => Of(o.GetBehaviour<UiImage>()!.color), [0.2f, 0.4f, 0.6f, 0.5f], [0.2f, 0.4f, 0.6f, 0f]),

        ["text colour"] = new((w, o) =>
        {
            var text = o.AddBehaviour<UiText>();
            text.color = Color.Black;
            return text.TweenColor(Color.Yellow, 1f);
        }, o => Of(o.GetBehaviour<UiText>()!.color), [0.5f, 0.46f, 0.008f, 1f], Of(Color.Yellow)),

        ["camera field of view"] = new((w, o) =>
        {
            var camera = o.AddBehaviour<Camera>();
            camera.fieldOfView = 34f;
            return camera.TweenFieldOfView(60f, 1f);
        }, o => [o.GetBehaviour<Camera>()!.fieldOfView], [47f], [60f]),

        ["any float through a getter and a setter"] = new((w, o) =>
        {
            var box = o.AddBehaviour<FloatBox>();
            box.value = -2f;
            return w.Runtime.Tweens.To(o, () => box.value, v => box.value = v, 6f, 1f);
        }, o => [o.GetBehaviour<FloatBox>()!.value], [2f], [6f]),
    };

    /// <summary>
    /// The theory receives names because Case is private and holds delegates, which xUnit cannot
    /// serialise to list the cases one by one.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Runs_linearly_to_the_exact_end_then_completes_once_with_the_end_value_set(string name)
    {
        var kind = Cases[name];
        var obj = _world.Create();
        // Linear easing replaces the default out-quad, which would be three quarters of the way at
        // half time.
        var tween = kind.Start(_world, obj).SetEase(Ease.Linear);
        float[]? seenAtCompletion = null;
        int completions = 0;
        tween.OnComplete(() =>
        {
            completions++;
            // Reading inside the callback proves that the end value is set before completion is
            // announced, not merely by the end of the frame.
            seenAtCompletion = kind.Read(obj);
        });

        _world.Run(0.5);
        AssertClose(kind.Middle, kind.Read(obj), 1e-4f);

        // Half a second plus 29 frames falls one frame short of 1 s, so this relies on the
        // TweenWorld default step of 1/60 s.
        _world.Frames(29);
        Assert.Equal(0, completions);

        _world.Frames(1);
        Assert.Equal(1, completions);
        AssertClose(kind.End, seenAtCompletion!, kind.EndTolerance);
        AssertClose(kind.End, kind.Read(obj), kind.EndTolerance);

        // Another second shows that completion does not repeat and that the runner has dropped the
        // tween.
        _world.Run(1);
        Assert.Equal(1, completions);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }

    private static void AssertClose(float[] expected, float[] actual, float tolerance)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Zero tolerance selects exact comparison, so a tween that ends a rounding error away
            // from its target fails.
            if (tolerance == 0f) Assert.Equal(expected[i], actual[i]);
            else Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"component {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
