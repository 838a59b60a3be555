using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Every shipped house in play: no item's label covers a neighbour's.</summary>
public class ItemLabelLayoutTests : IDisposable
{
    // The label's pill, in world units, as the item label prefab draws it.
    private static readonly Vector2 Pill = new(1.14f, 0.46f);

    public void Dispose() => DataState.GameState = GameState.MAIN_MENU;

    public static TheoryData<string> Houses => new() { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10" };

    [Theory]
    [MemberData(nameof(Houses))]
    public void Neighbouring_labels_do_not_cover_each_other_in_the_play_view(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = new RecordingPreferences(), Vibrator = new RecordingVibrator() });
        runtime.LoadSceneNow(scene);
        runtime.Frame(1f / 60f);
        var camera = runtime.MainCamera()!;
        var offset = camera.GetBehaviour<MainCameraController>()!.GetOffset();
        var labels = runtime.FindAll<ItemController>().Select(i => (i.Owner.Name, i.labelContent.Transform)).ToList();
        var covered = new List<string>();
        for (int a = 0; a < labels.Count; a++)
        {
            for (int b = a + 1; b < labels.Count; b++)
            {
                var pa = labels[a].Transform.Position;
                var pb = labels[b].Transform.Position;
                if (Vector3.Distance(pa, pb) > 4f) continue;
                // The follow camera over the pair, as play sees them when the thief walks by.
                camera.Transform.Position = new Vector3((pa.X + pb.X) / 2f, 0f, (pa.Z + pb.Z) / 2f) + offset;
                var ra = Rect(camera, pa);
                var rb = Rect(camera, pb);
                if (ra.X < rb.Z && rb.X < ra.Z && ra.Y < rb.W && rb.Y < ra.W) covered.Add($"{labels[a].Name} at {pa} and {labels[b].Name} at {pb}");
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>The label's pill on the screen: (left, bottom, right, top).</summary>
    private static Vector4 Rect(Camera camera, Vector3 at)
    {
        var p = camera.WorldToScreenPoint(at);
        float pixelsPerUnit = 960f / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f)) / p.Z;
        var half = Pill * pixelsPerUnit / 2f;
        return new Vector4(p.X - half.X, p.Y - half.Y, p.X + half.X, p.Y + half.Y);
    }
}
