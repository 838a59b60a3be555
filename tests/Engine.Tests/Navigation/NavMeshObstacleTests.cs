/*
 * Builds a small scene with a floor and a trigger beam, runs one frame and checks through the
 * runtime's navigation that the beam turns a path aside when it carries a NavMeshObstacle and is
 * ignored when it does not.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public class NavMeshObstacleTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.6f, true)]
    public void A_trigger_marked_as_an_obstacle_is_walked_round_with_its_margin_kept(bool marked, float margin, bool detour)
    {
        var runtime = _content.NewRuntime();
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour<BoxCollider>().size = new Vector3(20, 1, 20);
        // A beam across the straight way, open at its ends.
        var beam = runtime.CreateObject("Beam");
        beam.Transform.Position = new Vector3(0, 0.5f, 0);
        var trigger = beam.AddBehaviour<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(6, 1, 0.2f);
        if (marked) beam.AddBehaviour<NavMeshObstacle>().margin = margin;
        runtime.Frame(1f / 60f);

        var path = new NavPath();
        var status = runtime.Navigation.FindPath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), path);

        Assert.Equal(NavPathStatus.Complete, status);
        // The straight way is 8 long, while going round an end of the beam at x = 3 takes at least
        // 2 * 5 = 10, so 8.5 tells the two apart.
        Assert.Equal(detour, path.Length > 8.5f);
        Assert.Equal(detour, path.Corners.Any(c => MathF.Abs(c.X) > 3f));
        // Every cell the grid calls walkable keeps the agent's radius and the margin from the beam.
        var grid = runtime.Navigation.Grid!;
        // Samples fall anywhere in a cell, not just on its centre, so a whole cell size is allowed
        // for. Unmarked, the clearance of 0 makes the loop below demand nothing.
        float clearance = marked ? grid.AgentRadius + margin - grid.CellSize : 0f;
        for (float x = -4f; x <= 4f; x += 0.1f)
        {
            for (float z = -1.5f; z <= 1.5f; z += 0.1f)
            {
                float outside = MathF.Max(MathF.Abs(x) - 3f, 0f), across = MathF.Max(MathF.Abs(z) - 0.1f, 0f);
                if (MathF.Sqrt(outside * outside + across * across) < clearance) Assert.False(grid.IsWalkable(new Vector3(x, 0, z)), $"({x}, {z})");
            }
        }
    }
}
