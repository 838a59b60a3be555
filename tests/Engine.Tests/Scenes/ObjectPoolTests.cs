/*
 * Follows objects through the runtime's ObjectPool: Take hands one out, Rest puts it away at once
 * or after some game time, and Prewarm makes resting ones ahead. Objects are kept under a key,
 * which is a prefab path or a name chosen by code that supplies its own factory. The tests tell
 * reuse from building by comparing references, counting resting copies or counting factory calls.
 * Timed rests need the host to run, since only that moves game time on.
 */
using System.Numerics;

namespace Engine.Tests.Scenes;

public class ObjectPoolTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    public ObjectPoolTests()
    {
        // The root carries a Linker so that a test can leave a mark in its count and recognise a
        // reused copy by it.
        _content.With("prefabs/Puff.json", """
            { "objects": [ { "id": "root", "name": "Puff", "behaviours": [ { "type": "Linker", "count": 1 } ],
                             "children": [ { "name": "Smoke" } ] } ] }
            """);
        // Loaded only to replace the current scene and take the objects of the old one away.
        _content.With("scenes/Empty.json", """{ "objects": [] }""");
        _runtime = _content.NewRuntime();
        _host = new HeadlessHost(_runtime);
    }

    public void Dispose() => _content.Dispose();

    private ObjectPool Pool => _runtime.Pool;

    [Fact]
    public void A_rested_copy_is_handed_out_again_placed_and_active_before_a_new_one_is_built()
    {
        // Nothing rests yet, so both takes have to build.
        var first = Pool.Take("Prefabs/Puff", new Vector3(1, 0, 0), Quaternion.Identity);
        var second = Pool.Take("Prefabs/Puff", new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.NotSame(first, second);
        first.GetBehaviour<Linker>()!.count = 7;

        Pool.Rest(first);
        // A second rest of the same copy must change nothing. If it were stored twice, two later
        // takers would be given one object.
        Pool.Rest(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, Pool.RestingCount("Prefabs/Puff"));

        var parent = _runtime.CreateObject("Parent");
        // Reuse must apply the whole placement, parent included, since the copy last stood
        // elsewhere with no parent.
        var again = Pool.Take("Prefabs/Puff", new Vector3(5, 0, 3), Quaternion.CreateFromYawPitchRoll(1, 0, 0), parent.Transform);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 3), again.Transform.Position);
        // A reused copy is as it was left: the taker sets what starts afresh.
        Assert.Equal(7, again.GetBehaviour<Linker>()!.count);
        Assert.Equal(0, Pool.RestingCount("Prefabs/Puff"));

        // The other two are both in use now, so the pool has to build again.
        var third = Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void A_timed_rest_comes_after_its_game_time_and_a_rest_or_take_meanwhile_cancels_it()
    {
        var puff = Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity);
        Pool.Rest(puff, 0.5f);
        // 20 ticks must fall short of 0.5 s and 40 must reach it, which holds for a tick between
        // 0.0125 s and 0.025 s.
        _host.Run(20);
        Assert.True(puff.ActiveSelf);
        _host.Run(20);
        Assert.False(puff.ActiveSelf);

        // Taken again, the copy waits for a new time of its own.
        Assert.Same(puff, Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity));
        // The earlier rest has already run out, and no new one was asked for, so the new taker
        // keeps the copy however long the host runs.
        _host.Run(60);
        Assert.True(puff.ActiveSelf);
        Pool.Rest(puff, 0.2f);
        // With time scaled to zero the host still runs, but game time stands still and the 0.2 s
        // do not pass.
        _runtime.Time.TimeScale = 0f;
        _host.Run(60);
        Assert.True(puff.ActiveSelf);
        _runtime.Time.TimeScale = 1f;
        // Once time moves again, the wait goes on to its end and the copy rests.
        _host.Run(20);
        Assert.False(puff.ActiveSelf);
        Assert.Equal(1, Pool.RestingCount("Prefabs/Puff"));
    }

    [Fact]
    public void Copies_made_in_code_are_kept_under_their_key()
    {
        var word = Pool.Take("Word", static r => r.CreateObject("Word"), new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(0, 2, 0), word.Transform.Position);
        Pool.Rest(word);
        // The resting object is found by its key, so this different factory is not used.
        Assert.Same(word, Pool.Take("Word", static r => r.CreateObject("Other"), new Vector3(1, 1, 1)));
        Assert.Equal(new Vector3(1, 1, 1), word.Transform.Position);
        Assert.Equal(0, Pool.RestingCount("Prefabs/Puff"));
    }

    [Fact]
    public void A_copy_destroyed_or_left_behind_by_its_scene_is_never_handed_out()
    {
        var puff = Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity);
        Pool.Rest(puff);
        // Destroyed while resting, so the pool still knows it; the next take must pass over it.
        _runtime.Destroy(puff);
        _host.Run(1);
        Assert.NotSame(puff, Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity));

        var old = Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity);
        Pool.Rest(old);
        _runtime.LoadSceneNow("Empty");
        // Loading a scene destroys the resting copy, and the count must no longer include it.
        Assert.Equal(0, Pool.RestingCount("Prefabs/Puff"));
        var fresh = Pool.Take("Prefabs/Puff", Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(old, fresh);
        Assert.False(fresh.IsDestroyed);
        // The pool no longer accepts a copy that went with its scene, though it once handed it
        // out.
        Assert.Throws<ArgumentException>(() => Pool.Rest(old));
    }

    [Fact]
    public void Prewarmed_copies_rest_until_taken_and_count_toward_the_number_asked_for()
    {
        Pool.Prewarm("Prefabs/Puff", 3);
        Assert.Equal(3, Pool.RestingCount("Prefabs/Puff"));
        // Resting copies stay in the scene as inactive roots, so they can be counted there as
        // well.
        Assert.Equal(3, _runtime.Roots.Count(r => r.Name == "Puff" && !r.ActiveSelf));
        var taken = Pool.Take("Prefabs/Puff", new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.True(taken.ActiveSelf);
        // A prewarmed copy must obey a timed rest just as one built by Take does.
        Pool.Rest(taken, 0.1f);
        _host.Run(12);
        Assert.False(taken.ActiveSelf);

        // Three exist already: asking again, or for fewer, makes none.
        Pool.Prewarm("Prefabs/Puff", 3);
        Pool.Prewarm("Prefabs/Puff", 1);
        Assert.Equal(3, _runtime.Roots.Count(r => r.Name == "Puff"));
        // Three already rest, so asking for four makes just one more.
        Pool.Prewarm("Prefabs/Puff", 4);
        Assert.Equal(4, Pool.RestingCount("Prefabs/Puff"));
    }

    [Fact]
    public void Objects_made_in_code_can_be_prewarmed_and_are_handed_out_each_once_before_any_new_one()
    {
        // Counts factory calls, which shows directly whether the pool built or reused.
        int made = 0;
        SceneObject Make(Runtime r)
        {
            made++;
            return r.CreateObject("Word");
        }
        Pool.Prewarm("Word", Make, 2);
        // Two already rest, so the second call must not run the factory.
        Pool.Prewarm("Word", Make, 2);
        Assert.Equal((2, 2), (made, Pool.RestingCount("Word")));

        var first = Pool.Take("Word", Make, Vector3.One);
        var second = Pool.Take("Word", Make, Vector3.One);
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        // Both takes were served from the prewarmed pair; the third one below finds none left and
        // brings the count to 3.
        Assert.Equal(2, made);
        var third = Pool.Take("Word", Make, Vector3.One);
        Assert.Equal(3, made);
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Pool.Rest(first, 0.1f);
        _host.Run(12);
        Assert.Same(first, Pool.Take("Word", Make, Vector3.Zero));
    }

    [Fact]
    public void Only_copies_it_handed_out_can_be_rested()
    {
        // Made by the same runtime but not handed out by the pool, which is what Rest has to
        // notice.
        var stranger = _runtime.CreateObject("Stranger");
        Assert.Throws<ArgumentException>(() => Pool.Rest(stranger));
        Assert.Throws<ArgumentException>(() => Pool.Rest(stranger, 1f));
        // The refusal comes before any change: the object is neither switched off now nor given a
        // time to rest.
        Assert.True(stranger.ActiveSelf);
    }
}
