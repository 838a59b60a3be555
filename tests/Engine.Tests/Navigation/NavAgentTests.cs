/*
 * Walks an agent across a small built scene and checks its path, its remaining distance and where
 * it ends. The constructor lays out the floor, a wall and a closed cupboard, adds a walker with a
 * CharacterController and a NavAgent, and steps one frame. Tests then set a destination, check the
 * path at once, and use Run to step time until the agent should have arrived.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public class NavAgentTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly Runtime _runtime;
    private readonly NavAgent _agent;

    public NavAgentTests()
    {
        _runtime = _content.NewRuntime();
        // Centred half its height below zero, the floor has its top at y = 0, the height the
        // destinations use.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("Wall", new Vector3(0, 1, 2), new Vector3(8, 2, 0.3f));
        // A closed cupboard: walls all round an inner floor.
        Box("C1", new Vector3(7, 1, 7), new Vector3(3, 2, 0.3f));
        Box("C2", new Vector3(7, 1, 9), new Vector3(3, 2, 0.3f));
        Box("C3", new Vector3(5.5f, 1, 8), new Vector3(0.3f, 2, 2.3f));
        Box("C4", new Vector3(8.5f, 1, 8), new Vector3(0.3f, 2, 2.3f));
        var walker = _runtime.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0, 0, -3);
        var mover = walker.AddBehaviour<CharacterController>();
        mover.radius = 0.35f;
        mover.height = 1.4f;
        // Half of the height 1.4, so the capsule's foot is at the walker's own position and rests
        // on the floor.
        mover.center = new Vector3(0, 0.7f, 0);
        _agent = walker.AddBehaviour<NavAgent>();
        _runtime.Frame(1f / 60f);
    }

    public void Dispose() => _content.Dispose();

    private void Box(string name, Vector3 position, Vector3 size)
    {
        var o = _runtime.CreateObject(name);
        o.Transform.Position = position;
        o.AddBehaviour<BoxCollider>().size = size;
    }

    private void Run(float seconds)
    {
        // A fraction of a frame counts as a whole one; 0.5 s gives 30 frames.
        for (int i = 0; i < seconds * 60; i++) _runtime.Frame(1f / 60f);
    }

    [Fact]
    public void With_stopping_distance_zero_the_agent_ends_exactly_on_its_destination_around_a_wall()
    {
        // Before a destination is set the distance is infinite, so it cannot be mistaken for
        // having arrived.
        Assert.True(float.IsPositiveInfinity(_agent.remainingDistance));
        var destination = new Vector3(1, 0, 6);
        _agent.SetDestination(destination);
        Assert.True(_agent.IsPathComplete);
        Assert.True(_agent.Path.Corners.Count >= 3, "the path bends round the wall");
        float planned = _agent.remainingDistance;
        // The straight line is about 9.06 long and crosses the wall, so a path round it must be
        // longer.
        Assert.True(planned > Vector3.Distance(new Vector3(0, 0, -3), destination));

        Run(8);

        Assert.Equal(0f, _agent.remainingDistance);
        // Compared without tolerance: the last step must land on the destination itself. The
        // height is left out.
        Assert.Equal(destination.X, _agent.Transform.Position.X);
        Assert.Equal(destination.Z, _agent.Transform.Position.Z);
        Assert.Equal(Vector3.Zero, _agent.velocity);
    }

    [Fact]
    public void Setting_the_destination_to_its_own_position_stops_it()
    {
        _agent.SetDestination(new Vector3(6, 0, -6));
        Run(0.5f);
        Assert.True(_agent.velocity.Length() > 0.5f);
        _agent.SetDestination(_agent.Transform.Position);
        // The distance must drop to zero with the call itself, before another frame is stepped.
        Assert.Equal(0f, _agent.remainingDistance);
        var here = _agent.Transform.Position;
        Run(0.5f);
        Assert.True(Vector3.Distance(here, _agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_the_agent_walks_to_its_end()
    {
        _agent.SetDestination(new Vector3(7, 0, 8));
        Assert.False(_agent.IsPathComplete);
        Assert.Equal(NavPathStatus.Partial, _agent.pathStatus);
        Run(10);
        // The distance is measured to the end of the partial path, so it reaches zero although the
        // destination was not reached.
        Assert.Equal(0f, _agent.remainingDistance);
        Assert.False(_agent.IsPathComplete);
        // The cupboard's nearest outer faces are 1.15 from its centre, so with its radius of 0.35
        // the agent can come no closer than about 1.5; 2.5 leaves some room.
        Assert.True(Vector3.Distance(new Vector3(7, 0, 8), _agent.Transform.Position) < 2.5f, $"ended at {_agent.Transform.Position}, path end {_agent.Path.Corners[^1]}");
    }

    [Fact]
    public void A_destination_just_inside_a_wall_s_margin_is_still_reached_completely()
    {
        // That is less than the agent's radius of 0.35, so its centre cannot stand exactly there,
        // yet the path must count as complete.
        _agent.SetDestination(new Vector3(-2, 0, 1.75f)); // 0.1 from the wall's face
        Assert.True(_agent.IsPathComplete);
        Run(6);
        Assert.Equal(0f, _agent.remainingDistance);
    }
}
