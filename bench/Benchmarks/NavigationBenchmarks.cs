using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Benchmarks;

/// <summary>
/// Path queries across a 40 by 40 unit house: four by four rooms of 10 units joined by doorways,
/// each room furnished with turned boxes and round tables. Target: no bytes allocated per query.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class NavigationBenchmarks
{
    private const float Size = 40f;
    private const float RoomSize = 10f;
    private const float WallHalfThickness = 0.1f;
    private const float DoorWidth = 1.2f;

    private readonly NavPath _path = new();
    private NavPathfinder _finder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var obstacles = new List<NavObstacle>();
        AddWalls(obstacles);
        AddFurniture(obstacles);
        // A locked cupboard room in the far corner: a destination in it can only be neared.
        obstacles.Add(NavObstacle.Box(new Vector2(35f, 5f), new Vector2(1.5f, 1.5f)));
        NavGrid grid = NavGrid.Bake(new NavBakeSettings(0.25f, 0.3f), [new NavFloor(Vector2.Zero, new Vector2(Size))], obstacles);
        _finder = new NavPathfinder(grid);
        // Warm the path's and the finder's storage so the measured queries are the steady state.
        CornerToCorner();
        UnreachableDestination();
    }

    [Benchmark]
    public NavPathStatus CornerToCorner() =>
        _finder.FindPath(new Vector3(1f, 0f, 1f), new Vector3(Size - 1f, 0f, Size - 1f), _path);

    /// <summary>The worst case: the search closes every reachable cell before settling for the nearest.</summary>
    [Benchmark]
    public NavPathStatus UnreachableDestination() =>
        _finder.FindPath(new Vector3(1f, 0f, Size - 1f), new Vector3(35f, 0f, 5f), _path);

    private static void AddWalls(List<NavObstacle> obstacles)
    {
        // Outer walls.
        obstacles.Add(Wall(0f, 0f, Size, WallHalfThickness));
        obstacles.Add(Wall(0f, Size - WallHalfThickness, Size, Size));
        obstacles.Add(Wall(0f, 0f, WallHalfThickness, Size));
        obstacles.Add(Wall(Size - WallHalfThickness, 0f, Size, Size));

        // Inner walls on every room line, a doorway per room side at a spot that changes from wall to wall.
        for (int line = 1; line < 4; line++)
        {
            float at = line * RoomSize;
            for (int room = 0; room < 4; room++)
            {
                float from = room * RoomSize;
                float door = from + 2f + (line * 3 + room * 5) % 6;
                obstacles.Add(Wall(at - WallHalfThickness, from, at + WallHalfThickness, door));
                obstacles.Add(Wall(at - WallHalfThickness, door + DoorWidth, at + WallHalfThickness, from + RoomSize));
                obstacles.Add(Wall(from, at - WallHalfThickness, door, at + WallHalfThickness));
                obstacles.Add(Wall(door + DoorWidth, at - WallHalfThickness, from + RoomSize, at + WallHalfThickness));
            }
        }
    }

    private static void AddFurniture(List<NavObstacle> obstacles)
    {
        var random = new Random(1234);
        for (int rx = 0; rx < 4; rx++)
        {
            for (int rz = 0; rz < 4; rz++)
            {
                var corner = new Vector2(rx * RoomSize, rz * RoomSize);
                for (int i = 0; i < 4; i++)
                {
                    var centre = corner + new Vector2(2.5f + random.NextSingle() * 5f, 2.5f + random.NextSingle() * 5f);
                    var half = new Vector2(0.3f + random.NextSingle() * 0.8f, 0.3f + random.NextSingle() * 0.5f);
                    obstacles.Add(NavObstacle.Box(centre, half, random.NextSingle() * MathF.PI));
                }
                obstacles.Add(NavObstacle.Circle(corner + new Vector2(5f, 5f), 0.6f));
            }
        }
    }

    private static NavObstacle Wall(float minX, float minZ, float maxX, float maxZ) =>
        NavObstacle.Box(new Vector2(minX + maxX, minZ + maxZ) / 2f, new Vector2(maxX - minX, maxZ - minZ) / 2f);
}
