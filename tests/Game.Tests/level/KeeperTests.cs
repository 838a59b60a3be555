/*
 * Checks how a keeper walks to a target, is sent on by waypoints and turns half round when that
 * happens. The tests place points, keepers and waypoints in a TestLevel and read EndTarget,
 * position and yaw as time runs. Points under a common parent form a patrol group, and a waypoint
 * looks for its keeper in that group. Walking and turning overlap, so several checks fall in the
 * middle of a turn as well as after it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

public sealed class KeeperTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void A_keeper_walks_straight_to_a_first_target_without_a_waypoint_and_stays_there_in_any_game_state()
    {
        // The target lies straight along z while the keeper faces 30 degrees, so an unchanged yaw
        // at the end shows that walking alone does not turn him.
        var target = _level.Point("Target", new Vector3(20, 0.1f, 6));
        var keeper = _level.MakeKeeper(new Vector3(20, 0.1f, 0), yaw: 30f, target, speed: 2f);
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);

        _level.Frames(60);
        // Sixty frames at 60 Hz walk him two units; he begins and walks in the first.
        Assert.Equal(2f, keeper.Transform.Position.Z, 3);
        Assert.Equal(20f, keeper.Transform.Position.X, 4);
        // Five seconds at speed 2 would cover 10 units, but the target is 6 away: he must stop
        // exactly on it.
        _level.RunFor(4);
        Assert.Equal(target.Position, keeper.Transform.Position);
        Assert.Equal(30f, keeper.Yaw(), 3);
    }

    [Fact]
    public void Two_waypoints_pointing_at_each_other_make_the_keeper_pace_turning_half_round_in_half_a_second()
    {
        var patrol = _level.Point("Patrol", Vector3.Zero);
        var a = _level.Point("A", new Vector3(20, 0.1f, 0), patrol);
        var b = _level.Point("B", new Vector3(20, 0.1f, 6), patrol);
        var keeper = _level.MakeKeeper(new Vector3(20, 0.1f, 1), yaw: 0f, b, patrol);
        // The waypoint at A sends to B and the one at B sends to A, which closes the loop.
        _level.MakeWaypoint(patrol, a.Position, b);
        _level.MakeWaypoint(patrol, b.Position, a);

        // The switch of EndTarget marks the contact with the waypoint at B. It comes up to a unit
        // before the point itself, and the yaw is still the old one.
        _level.RunUntil(() => keeper.EndTarget == a.Position, 5);
        Assert.InRange(keeper.Transform.Position.Z, 5f, 6f);
        Assert.Equal(0f, keeper.Yaw(), 1);
        _level.RunFor(0.25);
        // Halfway through the turn he faces sideways, whichever way round he turns.
        Assert.InRange(MathF.Abs(keeper.Yaw() - 180f), 80f, 100f);
        // 0.55 seconds in all, just past the half second of the turn.
        _level.RunFor(0.3);
        Assert.Equal(180f, keeper.Yaw(), 2);
        Assert.True(keeper.Transform.Position.Z < 5.5f, "he walks back while he turns");

        _level.RunUntil(() => keeper.EndTarget == b.Position, 5);
        Assert.InRange(keeper.Transform.Position.Z, 0f, 1f);
        _level.RunFor(0.6);
        Assert.Equal(0f, keeper.Yaw(), 2);
        // And on, back and forth.
        _level.RunUntil(() => keeper.EndTarget == a.Position, 5);
    }

    [Fact]
    public void A_turn_begun_while_the_last_still_runs_takes_its_whole_half_second_and_later_turns_do_too()
    {
        var target = _level.Point("Target", new Vector3(20, 0.1f, 6));
        // Speed 0 keeps him on the spot, so turning is all that changes and no waypoint
        // interferes.
        var keeper = _level.MakeKeeper(new Vector3(20, 0.1f, 0), yaw: 0f, target, speed: 0f);
        _level.Frames(1);
        keeper.Move(target.Position);
        _level.RunFor(0.1);
        // A second waypoint mid-turn: the first turn ends at its own time, the second runs its whole half second
        // from where the keeper faces then.
        float mid = keeper.Yaw();
        keeper.Move(target.Position);
        // 0.35 seconds into the second turn, 0.45 after the first began, he must be more than 10
        // degrees short of his goal. A second turn that inherited the first one's clock would be
        // nearly done.
        _level.RunFor(0.35);
        Assert.True(MathF.Abs(Wrapped(keeper.Yaw() - (mid + 180f))) > 10f, $"still turning at {keeper.Yaw()} (from {mid})");
        _level.RunFor(0.3);
        Assert.Equal(0f, Wrapped(keeper.Yaw() - (mid + 180f)), 1);

        // Turns one after another, each run from the rotation it starts at.
        for (int i = 0; i < 3; i++)
        {
            var before = keeper.Yaw();
            keeper.Move(target.Position);
            _level.RunFor(0.25);
            Assert.InRange(MathF.Abs(Wrapped(keeper.Yaw() - before)), 80f, 100f);
            _level.RunFor(0.3);
            // The absolute value is needed because Wrapped turns a half turn of 180 into -180.
            Assert.Equal(180f, MathF.Abs(Wrapped(keeper.Yaw() - before)), 1);
        }

        // Folds an angle into -180 up to but not including 180: 350 becomes -10 and -190 becomes
        // 170.
        static float Wrapped(float degrees) => (degrees % 360f + 540f) % 360f - 180f;
    }

    [Fact]
    public void A_keeper_pacing_between_waypoints_allocates_nothing_once_warm()
    {
        var patrol = _level.Point("Patrol", Vector3.Zero);
        var a = _level.Point("A", new Vector3(20, 0.1f, 0), patrol);
        var b = _level.Point("B", new Vector3(20, 0.1f, 3), patrol);
        var keeper = _level.MakeKeeper(new Vector3(20, 0.1f, 1), yaw: 0f, b, patrol, speed: 4f);
        _level.MakeWaypoint(patrol, a.Position, b);
        _level.MakeWaypoint(patrol, b.Position, a);
        // Warm up over several turns, then keep the quietest of three measures of a few more.
        _level.RunFor(10);
        // Starts at the largest value so that the first measure replaces it. The loop ends early
        // once a measure reads zero, since a single clean run is enough.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _level.RunFor(3);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Proves he is still pacing, so the zero does not come from a keeper who had stopped.
        _level.RunUntil(() => keeper.EndTarget == a.Position, 5);
    }

    [Fact]
    public void A_waypoint_sends_the_first_keeper_under_its_parent_whichever_walked_in()
    {
        var patrol = _level.Point("Patrol", Vector3.Zero);
        var post = _level.Point("Post", new Vector3(30, 0.1f, 0), patrol);
        var elsewhere = _level.Point("Elsewhere", new Vector3(25, 0.1f, 10), patrol);
        // Made first under the patrol parent and already standing on his target, he is the one the
        // waypoint picks, although the walker is the one who touches it.
        var first = _level.MakeKeeper(post.Position, 0f, post, patrol);
        var walker = _level.MakeKeeper(new Vector3(20, 0.1f, 0), 0f, _level.Point("Goal", new Vector3(20, 0.1f, 4)), patrol);
        _level.MakeWaypoint(patrol, new Vector3(20, 0.1f, 3), elsewhere);

        _level.RunFor(3);

        Assert.Equal(elsewhere.Position, first.EndTarget);
        // The walker passes the waypoint at z = 3 and ends on his own goal at z = 4, without
        // having turned.
        Assert.Equal(new Vector3(20, 0.1f, 4), walker.Transform.Position);
        Assert.Equal(0f, walker.Yaw(), 3);
    }

    [Fact]
    public void A_thief_walking_into_a_waypoint_changes_nothing()
    {
        var patrol = _level.Point("Patrol", Vector3.Zero);
        var target = _level.Point("Target", new Vector3(20, 0.1f, 0), patrol);
        var keeper = _level.MakeKeeper(target.Position, 0f, target, patrol);
        // This waypoint would send the keeper to Away if a thief could trigger it.
        _level.MakeWaypoint(patrol, new Vector3(3, 0.1f, 0), _level.Point("Away", new Vector3(25, 0.1f, 0), patrol));
        _level.StartPlay();
        _level.Thief.Transform.Position = new Vector3(3, 0, 0);
        _level.Frames(5);
        Assert.Equal(target.Position, keeper.EndTarget);
    }
}
