/*
 * Checks the life of a stealable item: its label, the take on contact, the refusal when it is too
 * big, and the fall that throws the loot back on the floor. Each test builds its own small level
 * through TestLevel, starts play where thieves must act, and then advances time by frames or
 * seconds. Some tests walk the thief into an item to exercise the contact itself, while others
 * call Steal or CantSteal directly to test just what follows. Refusals share a cool-down of about
 * a second, so the waits between the calls are part of what is tested.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

public class ItemTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>Walks the player's thief by <paramref name="step"/> per frame for <paramref name="frames"/> frames.</summary>
    private void Walk(Vector3 step, int frames)
    {
        // The move comes before the step, so each frame runs with the thief already at his new
        // place and contacts arise along the way instead of after one jump.
        var mover = _level.Thief.GetBehaviour<CharacterController>()!;
        for (int i = 0; i < frames; i++)
        {
            mover.Move(step);
            _level.Host.Step();
        }
    }

    [Theory]
    [InlineData(3f, "3", "3 $")]
    [InlineData(14.9f, "1", "14.9 $")]
    [InlineData(120f, "2", "120 $")]
    public void Labels_show_the_size_and_the_value(float value, string size, string valueText)
    {
        var item = _level.MakeItem("item", int.Parse(size), value, new Vector3(10, 0.5f, 0));
        _level.Frames(1);
        Assert.Equal(size, item.labelContent.sizeText!.text);
        Assert.Equal(valueText, item.labelContent.valueText!.text);
    }

    [Fact]
    public void A_fitting_item_is_taken_on_contact_flies_to_the_head_and_shrinks_away()
    {
        var item = _level.MakeItem("vase", 1, 30, new Vector3(3, 0.5f, 0));
        _level.StartPlay();
        // Thirty steps of 0.1 carry him up to 3 units along x, toward the vase at x = 3.
        Walk(new Vector3(0.1f, 0, 0), 30);

        Assert.True(item.isPickup);
        Assert.Equal([item], _level.Thief.itemsStolen);
        Assert.False(item.labelContent.Owner.ActiveSelf);
        Assert.All(item.Owner.Behaviours.OfType<Collider>(), c => Assert.False(c.Enabled));
        _level.RunFor(0.6);
        Assert.Equal(0f, item.Transform.LocalScale.X, 4);
        // Confetti is a particle effect too and is filtered out by name, which leaves the smoke of
        // the take.
        var puff = Assert.Single(_level.Runtime.FindAll<ParticleEffect>(), p => p.Owner.Name != "Confetti");
        _level.RunFor(2);
        Assert.DoesNotContain(_level.Runtime.FindAll<ParticleEffect>(), p => p.Owner.Name != "Confetti");

        // The next take puffs with the same smoke, out again where that item stands.
        var cup = _level.MakeItem("cup", 1, 5, new Vector3(-3, 0.5f, 0));
        _level.Frames(1);
        cup.Steal(_level.Thief);
        Assert.Same(puff, Assert.Single(_level.Runtime.FindAll<ParticleEffect>(), p => p.Owner.Name != "Confetti"));
        Assert.Equal(cup.Transform.Position, puff.Transform.Position);
    }

    [Fact]
    public void Only_an_entry_counts_so_staying_inside_while_the_bag_empties_takes_nothing()
    {
        // Size 3 is refused at first. The small item stands aside at z = 5 and is handed to the
        // thief directly, so the walk along x meets the heavy one alone.
        var heavy = _level.MakeItem("heavy", 3, 100, new Vector3(3, 0.5f, 0));
        var first = _level.MakeItem("first", 1, 10, new Vector3(1.6f, 0.5f, 5));
        _level.StartPlay();
        _level.Thief.ItemStolen(first);
        Walk(new Vector3(0.1f, 0, 0), 25); // into the heavy item: refused
        Assert.False(heavy.isPickup);

        // The bag empties while the thief still stands in the heavy item. Thirty frames of lasting
        // contact must not take it, because a take hangs on the moment of entry.
        _level.Thief.DropAllItems();
        _level.Frames(30);
        Assert.False(heavy.isPickup);

        Walk(new Vector3(-0.1f, 0, 0), 30); // out, then back in
        Walk(new Vector3(0.1f, 0, 0), 30);
        Assert.True(heavy.isPickup);
    }

    [Fact]
    public void A_refusal_wobbles_once_a_second_and_only_the_player_s_vibrates()
    {
        var sofa = _level.MakeItem("sofa", 4, 200, new Vector3(20, 0.5f, 0));
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(-10, 0, 0));
        _level.StartPlay();

        // Three refusals in a row, the last by a bot, may leave just one vibration: the second
        // falls within the cool-down and the third is not the player's.
        sofa.CantSteal(_level.Thief);
        sofa.CantSteal(_level.Thief);
        sofa.CantSteal(bot);
        Assert.Single(_level.Vibrator.Requests);
        Assert.Equal(100, _level.Vibrator.Requests[0].Milliseconds);
        _level.RunFor(0.25);
        Assert.NotEqual(1f, sofa.Transform.LocalScale.X);
        // 1.05 seconds after the first refusal the wobble is over and the cool-down has run out.
        _level.RunFor(0.8);
        Assert.Equal(1f, sofa.Transform.LocalScale.X, 4);

        sofa.CantSteal(bot); // a second later a bot's touch wobbles again, silently
        Assert.Single(_level.Vibrator.Requests);
        // The flag is down again, which shows that the bot's touch did start a new wobble although
        // nothing vibrated.
        Assert.False(sofa.CanPunchScale);
    }

    [Fact]
    public void A_refused_item_wobbles_at_each_refusal_a_second_apart_and_comes_back_to_its_size()
    {
        var sofa = _level.MakeItem("sofa", 4, 200, new Vector3(20, 0.5f, 0));
        _level.StartPlay();
        // The wobble is read from the model child where there is one, otherwise from the item
        // itself.
        var model = sofa.Owner.Find(ItemController.ModelName)?.Transform ?? sofa.Transform;
        var size = model.LocalScale;
        // Each round lasts 0.1 + 0.5 + 0.1 + 0.35 = 1.05 seconds, just past the cool-down. The
        // ignored refusal at 0.6 must not prolong it, or the next round's first refusal would show
        // no wobble.
        for (int refusal = 0; refusal < 3; refusal++)
        {
            sofa.CantSteal(_level.Thief);
            _level.RunFor(0.1);
            Assert.NotEqual(size, model.LocalScale);
            _level.RunFor(0.5);
            Assert.Equal(size, model.LocalScale);
            // Within the second after a refusal another does not wobble.
            sofa.CantSteal(_level.Thief);
            _level.RunFor(0.1);
            Assert.Equal(size, model.LocalScale);
            _level.RunFor(0.35);
        }
    }

    [Fact]
    public void The_player_is_told_too_big_over_the_item_once_per_refusal_and_a_bot_never()
    {
        var sofa = _level.MakeItem("sofa", 4, 200, new Vector3(20, 0.5f, 0));
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(-10, 0, 0));
        _level.StartPlay();
        // Hints already marked for destruction are left out, so the count covers the live ones.
        List<FloatingText> Hints() => _level.Runtime.FindAll<FloatingText>().Where(f => !f.Owner.IsDestroyRequested).ToList();

        sofa.CantSteal(_level.Thief);
        sofa.CantSteal(_level.Thief);
        _level.Frames(1);
        var hint = Assert.Single(Hints());
        Assert.Equal(ItemController.TooBigText, hint.Text);
        Assert.True(hint.Transform.Position.Y > sofa.Transform.Position.Y + 1f, "above the item");
        _level.RunFor(1.05);
        Assert.Empty(Hints());

        // The player's cool-down has passed by now, so the missing hint is due to the bot and not
        // to the wait.
        sofa.CantSteal(bot);
        _level.Frames(1);
        Assert.Empty(Hints());
    }

    [Fact]
    public void A_fall_throws_every_item_as_copies_untakeable_for_a_second_and_takeable_after()
    {
        var items = Enumerable.Range(0, 3).Select(i => _level.MakeItem($"i{i}", 1, 10, new Vector3(-20, 0.5f, i * 3))).ToList();
        _level.StartPlay();
        foreach (var i in items) i.Steal(_level.Thief);
        _level.Thief.ThrowItemsStolen();
        Assert.Equal(0, _level.Thief.GetCurrentSizeBag());
        Assert.Equal(Vector3.One, _level.Thief.thiefBag.LocalScale);
        // The thrown items are new objects, told apart from the stolen ones by not being in the
        // first list.
        var copies = _level.Runtime.FindAll<ItemController>().Where(c => !items.Contains(c)).ToList();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.Equal(PhysicsLayers.NameToLayer("ItemFallen"), c.Owner.Layer));
        Assert.All(copies, c => Assert.False(c.isPickup));

        _level.RunFor(0.3);
        Assert.All(copies, c => Assert.True(c.Transform.Position.X > 0.5f && c.Transform.Position.Z > 0.5f, $"slid to +x+z: {c.Transform.Position}"));
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(30, 0, 30));
        var touch = copies[0].Owner.GetBehaviour<BoxCollider>()!;
        // About 0.3 seconds after the throw the bot is set right on a copy, which must still
        // refuse to be taken.
        bot.Transform.Position = copies[0].Transform.Position;
        _level.Frames(2);
        Assert.False(copies[0].isPickup);

        _level.RunFor(1);
        Assert.All(copies, c => Assert.Equal(PhysicsLayers.NameToLayer("ItemStolen"), c.Owner.Layer));
        Assert.All(copies, c => Assert.Equal(RigidBodyConstraints.FreezeAll, c.Owner.GetBehaviour<RigidBody>()!.constraints));
        // The bot is moved away for two frames first, so that his next contact is a fresh entry.
        bot.Transform.Position = new Vector3(30, 0, 30);
        _level.Frames(2);
        bot.Transform.Position = copies[1].Transform.Position;
        _level.Frames(2);
        Assert.True(copies[1].isPickup);
        Assert.NotNull(touch);
    }
}
