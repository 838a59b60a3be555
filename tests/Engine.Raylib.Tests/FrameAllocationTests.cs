using System.Numerics;

namespace Engine.Raylib.Tests;

/// <summary>A window's frame in steady state allocates nothing, labels that count and the debug panel included.</summary>
public class FrameAllocationTests
{
    [DisplayFact]
    public void Counting_labels_and_the_debug_panel_draw_without_allocating()
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 4, -8), Vector3.Zero, Color.FromBytes(20, 20, 30));
        scene.AddSun(new Vector3(50, 30, 0));
        scene.AddShape(MeshShape.Box, Vector3.Zero, Vector3.One, Color.FromBytes(200, 80, 60));
        var counter = scene.AddUi<UiText>(scene.AddCanvas(), 20, 20, 200, 60);
        counter.fontSize = 32;
        var label = scene.Runtime.CreateObject("Label").AddBehaviour<WorldText>();
        label.Transform.Position = new Vector3(0, 1.5f, 0);
        label.size = 0.6f;
        scene.Runtime.Debug.Visible = true;
        // Made up front: the texts a counting label shows are the game's to keep, each drawn once encoded in place.
        var numbers = Enumerable.Range(0, 500).Select(i => $"{i}$").ToArray();
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                counter.text = numbers[frame % numbers.Length];
                label.text = numbers[(frame * 7) % numbers.Length];
                scene.Host.RunFrame();
            }
        }

        // Past the compiler's first versions of the per-frame code; then the quietest of three measures.
        Frames(400);
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
