/*
 * Follows stolen items from a thief's bag through the drop area into the cash area, and checks the
 * total, the label, the floating texts and the heap of piles. Load fills the bag without any
 * walking; a drop is then started either directly as a routine or by moving the thief into the
 * area. Most timings rest on one rhythm: the first item leaves at once, the next ones 0.35 seconds
 * apart, and each is banked half a second after it left. Total, label and heap are checked
 * separately because they change at different moments.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

public class DropAndCashTests : IDisposable
{
    private readonly TestLevel _level = new();
    private readonly DropAreaController _drop;
    private readonly CashAreaController _cash;

    public DropAndCashTests() => (_drop, _cash) = _level.MakeAreas(_level.Thief, ColorType.RED, 0);

    public void Dispose() => _level.Dispose();

    private int Piles => ShownPiles.Count;

    /// <summary>
    /// A pile counts as shown only when it is active, not about to be destroyed and its renderer is
    /// on. The order is that of the container's children, which the tests rely on when they compare
    /// positions. The list is built anew on each read, so it must be read after the frame that
    /// changes it.
    /// </summary>
    private List<SceneObject> ShownPiles =>
        _cash.cashContainer.Children.Select(c => c.Owner).Where(o => o.ActiveSelf && !o.IsDestroyRequested && o.GetBehaviour<MeshRenderer>()!.Enabled).ToList();

    private List<ItemController> Load(params float[] values)
    {
        // Items are named i0, i1 and so on, and each fills one unit of the bag. Later checks find
        // them by these names.
        var items = values.Select((v, i) => _level.MakeItem($"i{i}", 1, v, new Vector3(-20, 0.5f, i * 3))).ToList();
        foreach (var item in items) item.Steal(_level.Thief);
        return items;
    }

    [Fact]
    public void Three_items_leave_every_0_35_s_and_their_cash_lands_half_a_second_after_each()
    {
        _level.StartPlay();
        Load(14.9f, 15f, 30f);
        _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
        var loads = new List<(double, int)>();
        var cash = new List<(double, int)>();
        double t0 = _level.Seconds;
        // Read after the routine has started. The first item has already left by then, so three
        // loaded items give a first entry of 2.
        int lastLoad = _level.Thief.GetCurrentSizeBag(), lastCash = 0;
        loads.Add((0, lastLoad));
        while (_level.Seconds - t0 < 1.5)
        {
            _level.Host.Step();
            // An entry is added only when the value changes, and the assignment inside the call
            // updates the last value at the same time. The lists thus hold one entry per item with
            // the time it happened.
            if (_level.Thief.GetCurrentSizeBag() != lastLoad) loads.Add((_level.Seconds - t0, lastLoad = _level.Thief.GetCurrentSizeBag()));
            if (_cash.GetCashValue() != lastCash) cash.Add((_level.Seconds - t0, lastCash = _cash.GetCashValue()));
        }
        Assert.Equal([2, 1, 0], loads.Select(l => l.Item2).ToArray());
        // Times are compared to one decimal, because a change can only be seen at the end of a
        // frame.
        Assert.Equal(0.35, loads[1].Item1, 1);
        Assert.Equal(0.70, loads[2].Item1, 1);
        // Fractions are cut off, not rounded: 14.9 banks 14, then 14 + 15 = 29 and 29 + 30 = 59.
        Assert.Equal([14, 29, 59], cash.Select(c => c.Item2).ToArray());
        // Each landing is half a second after its item left: 0 + 0.5, 0.35 + 0.5 and 0.7 + 0.5.
        Assert.Equal(0.5, cash[0].Item1, 1);
        Assert.Equal(0.85, cash[1].Item1, 1);
        Assert.Equal(1.2, cash[2].Item1, 1);
        Assert.Empty(_level.Thief.itemsStolen);
        // One vibration for each of the three items.
        Assert.Equal(3, _level.Vibrator.Requests.Count);
        // The label counts up to each new total in a moment.
        _level.RunFor(CashAreaController.CountUpSeconds);
        Assert.Equal("59$", _cash.Owner.GetBehaviourInChildren<WorldText>()!.text);
        Assert.Equal(3, Piles);
    }

    private string CashLabel => _cash.Owner.GetBehaviourInChildren<WorldText>()!.text;

    private List<string> FloatingTexts() =>
        _level.Runtime.FindAll<FloatingText>().Where(f => !f.Owner.IsDestroyRequested).Select(f => f.Text).ToList();

    [Fact]
    public void Landed_cash_rises_as_plus_n_over_the_area_and_the_label_counts_up_to_the_total()
    {
        _level.StartPlay();
        _cash.IncreaseCash(10);
        // Long enough for the first amount's count and floating text to be over, so that what
        // follows belongs to the 25 alone.
        _level.RunFor(1.1);
        Assert.Empty(FloatingTexts());

        _cash.IncreaseCash(25);
        // No frame has run since the cash landed, so the label still shows the old total; it moves
        // only as frames pass.
        Assert.Equal("10$", CashLabel);
        _level.Frames(1);
        Assert.Equal(["+25$"], FloatingTexts());
        _level.RunFor(CashAreaController.CountUpSeconds / 2);
        // Half-way from 10 to 35 the label must lie strictly between the two, which rules out both
        // a jump to the end and a count that never started.
        Assert.InRange(int.Parse(CashLabel.TrimEnd('$')), 11, 34);
        _level.RunFor(CashAreaController.CountUpSeconds / 2 + 0.05);
        Assert.Equal("35$", CashLabel);
        _level.RunFor(0.6);
        Assert.Empty(FloatingTexts());

        // Nothing landed, nothing said.
        _cash.IncreaseCash(0);
        _level.Frames(1);
        Assert.Empty(FloatingTexts());
    }

    [Fact]
    public void Cash_landing_mid_count_counts_from_the_whole_total_before_at_the_same_pace()
    {
        _level.StartPlay();
        _cash.IncreaseCash(80);
        _level.Frames(3);
        _cash.IncreaseCash(80);
        _level.Frames(1);
        // The first count is cut short after three frames. The second starts from the full 80
        // already banked, not from the smaller number the label had reached, so one frame later it
        // reads 80 or slightly more.
        Assert.InRange(int.Parse(CashLabel.TrimEnd('$')), 80, 90);
        _level.RunFor(CashAreaController.CountUpSeconds / 2 - 0.05);
        // A tenth of the way a frame at the count's own pace: a count stepped twice a frame would be past 125.
        Assert.InRange(int.Parse(CashLabel.TrimEnd('$')), 95, 125);
        // With the half before it, this completes one full count from 80 to 160.
        _level.RunFor(CashAreaController.CountUpSeconds / 2 + 0.05);
        Assert.Equal("160$", CashLabel);
    }

    [Fact]
    public void The_result_shows_the_whole_total_at_once_even_mid_count()
    {
        _level.StartPlay();
        _cash.IncreaseCash(100);
        _level.Frames(2);
        // The state is set by hand, because Win is called directly instead of through the end of a
        // game.
        DataState.GameState = GameState.IS_ENDING;
        _cash.Win(false);
        // No frame runs between Win and this check, so Win itself has to write the full total.
        Assert.Equal("100$", CashLabel);

        DataState.GameState = GameState.IN_GAME;
        _cash.IncreaseCash(50);
        _level.Frames(2);
        _cash.Lose(false);
        // Runs for a whole count, so a count still going on after Lose would overwrite the zero
        // and be noticed.
        _level.RunFor(CashAreaController.CountUpSeconds);
        Assert.Equal("0$", CashLabel);
    }

    [Fact]
    public void Cash_from_items_of_absurd_value_tops_out_instead_of_wrapping_negative()
    {
        _level.StartPlay();
        // As a float, int.MaxValue becomes 2147483648, already one more than an int can hold, and
        // 1e30 is far beyond it. Both the conversion of a single value and the sum of all three
        // must therefore stop at the limit.
        Load(int.MaxValue, int.MaxValue, 1e30f);
        _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
        _level.RunFor(2);
        Assert.Empty(_level.Thief.itemsStolen);
        Assert.Equal(int.MaxValue, _cash.GetCashValue());
    }

    /// <summary>
    /// The count is the total divided by 15, rounded down and capped: 29 gives 1, 30 gives 2, and
    /// 2160 / 15 = 144 reaches the cap, so 2175 gives 144 as well and not 145.
    /// </summary>
    [Theory]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(2160, 144)]
    [InlineData(2174, 144)]
    [InlineData(2175, 144)]
    [InlineData(100000, 144)]
    public void One_pile_stands_for_15_cash_up_to_144(int total, int piles)
    {
        Assert.Equal(piles, CashAreaController.PileCount(total));
        _level.StartPlay();
        _cash.IncreaseCash(total);
        // The heap follows the total on the next frame, so the calculated count and the visible
        // piles are checked separately.
        _level.Frames(1);
        Assert.Equal(piles, Piles);
    }

    [Fact]
    public void The_whole_heap_is_made_as_the_level_loads_and_cash_only_switches_its_piles_on_and_off()
    {
        _level.StartPlay();
        // Captured before any cash lands. The later checks compare against these same objects, so
        // a pile made or replaced afterwards would be noticed.
        var made = _cash.cashContainer.Children.Select(c => c.Owner).ToList();
        Assert.Equal(CashAreaController.MaxPiles, made.Count);
        Assert.Empty(ShownPiles);
        // A pile not shown is drawn by nothing and solid for nothing.
        var parts = new List<Behaviour>();
        foreach (var pile in made) pile.GetBehavioursInChildren(parts, includeInactive: true);
        Assert.All(parts, p => Assert.False(p.Enabled));
        var origin = _cash.Transform.Position;
        // Pile number k stands at PileOffset(k) from the area, in the order of the container's
        // children. Showing the first n children therefore fills the heap from its start.
        Assert.Equal(Enumerable.Range(0, made.Count).Select(CashAreaController.PileOffset), made.Select(p => p.Transform.Position - origin));

        _cash.IncreaseCash(30);
        _level.Frames(1);
        // 30 / 15 = 2, so exactly the first two piles are on; 30 more makes it four.
        Assert.Equal(made.Take(2), ShownPiles);
        Assert.All(ShownPiles, p => Assert.True(p.GetBehaviour<Collider>()!.Enabled));
        _cash.IncreaseCash(30);
        _level.Frames(1);
        Assert.Equal(made.Take(4), ShownPiles);

        // A smaller total hides the piles above it; a larger one shows them again.
        _cash.DisplayCash(15);
        // DisplayCash sets the shown amount directly, and it too reaches the heap on the next
        // frame.
        _level.Frames(1);
        Assert.Equal(made.Take(1), ShownPiles);
        Assert.False(made[1].GetBehaviour<Collider>()!.Enabled);
        _cash.DisplayCash(75);
        _level.Frames(1);
        Assert.Equal(made.Take(5), ShownPiles);
        _cash.RemoveAllCash();
        // Unlike the changes above, this one takes effect without a frame in between.
        Assert.Empty(ShownPiles);
        // The same objects in the same order: hiding the heap has destroyed and moved none of
        // them.
        Assert.Equal(made, _cash.cashContainer.Children.Select(c => c.Owner));
    }

    [Fact]
    public void A_dropped_item_itself_flies_full_size_from_the_head_to_the_cash_area_and_shrinks_away_there()
    {
        _level.StartPlay();
        var item = Load(45f)[0];
        _level.RunFor(0.6);
        // After the theft the item has shrunk to nothing, so the full size seen next must come
        // from the drop.
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        int items = _level.Runtime.FindAll<ItemController>().Count;
        _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
        // No frame has run since StartRoutine, so its first part runs straight away and already
        // puts the item on the head at full size.
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(_level.Thief.positionHead.Position, item.Transform.Position);
        // After 0.3 seconds the item is still in flight and nothing is banked; after 0.6 the half
        // second is over and it has landed.
        _level.RunFor(0.3);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(0, _cash.GetCashValue());
        _level.RunFor(0.3);
        Assert.Equal(45, _cash.GetCashValue());
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        Assert.Equal(_cash.GetCenterPosition(), item.Transform.Position);
        // No copy was made, and the banked item cannot be taken again.
        Assert.Equal(items, _level.Runtime.FindAll<ItemController>().Count);
        // The flag stays set after banking, and the item's colliders are off too, so neither lets
        // it be picked up a second time.
        Assert.True(item.isPickup);
        var colliders = new List<Collider>();
        item.Owner.GetBehavioursInChildren(colliders, includeInactive: true);
        Assert.DoesNotContain(colliders, c => c.Enabled);
    }

    [Fact]
    public void Piles_fill_the_bottom_layer_first_in_rows_toward_negative_z()
    {
        _level.StartPlay();
        // Thirteen piles are one more than a layer holds. A layer has 3 columns along X, 1 apart,
        // and 4 rows along Z, 0.5 apart: pile 11 is the last column of the last row, and pile 12
        // begins the next layer 0.25 higher.
        _cash.IncreaseCash(15 * 13);
        _level.Frames(1);
        var origin = _cash.Transform.Position;
        var offsets = ShownPiles.Select(c => c.Transform.Position - origin).ToList();
        Assert.Equal(Vector3.Zero, offsets[0]);
        Assert.Equal(new Vector3(2, 0, 0), offsets[2]);
        Assert.Equal(new Vector3(0, 0, -0.5f), offsets[3]);
        Assert.Equal(new Vector3(2, 0, -1.5f), offsets[11]);
        Assert.Equal(new Vector3(0, 0.25f, 0), offsets[12]);
    }

    [Fact]
    public void A_copy_landing_after_the_countdown_adds_nothing()
    {
        _level.StartPlay();
        Load(40f);
        _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
        // At 0.2 seconds the item has left the bag but will not land before 0.5, so the state
        // changes while it is in the air.
        _level.RunFor(0.2);
        DataState.GameState = GameState.IS_ENDING;
        _level.RunFor(1);
        Assert.Equal(0, _cash.GetCashValue());
        // The item must not turn up in the level as something to pick up again, although it was
        // not banked.
        Assert.DoesNotContain(_level.Runtime.FindAll<ItemController>(), i => i.Owner.Name == "i0" && !i.isPickup);
    }

    [Fact]
    public void A_thief_of_another_colour_drops_nothing_and_an_empty_bag_resets_at_once()
    {
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(0, 0, -3));
        _level.StartPlay();
        // Put straight into the bot's bag; a load of still 1 after 60 frames shows that nothing
        // was dropped.
        bot.ItemStolen(_level.MakeItem("b", 1, 10, new Vector3(-30, 0.5f, 0)));
        _level.Frames(60);
        Assert.Equal(1, bot.GetCurrentSizeBag());

        // Scaled up by hand so that the reset can be seen. It happens within StartRoutine, since
        // no frame runs before the check.
        _level.Thief.thiefBag.LocalScale = new Vector3(1.5f);
        _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
        Assert.Equal(Vector3.One, _level.Thief.thiefBag.LocalScale);
        Assert.Equal(0, _cash.GetCashValue());
    }

    [Fact]
    public void A_drop_stops_when_the_list_changes_under_it_and_never_touches_a_removed_thief()
    {
        _level.StartPlay();
        Load(20f, 20f, 20f);
        _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
        _level.RunFor(0.1);
        // The first item left when the routine started and the second would leave at 0.35 seconds.
        // Stealing at 0.1 changes the list between the two steps, and the drop ends when it next
        // looks.
        _level.MakeItem("extra", 1, 5, new Vector3(-40, 0.5f, 0)).Steal(_level.Thief);
        _level.RunFor(1.5);
        // No final emptying, and the item banked before the change was seen is out of the list.
        Assert.Equal(["i1", "i2", "extra"], _level.Thief.itemsStolen.Select(i => i.Owner.Name).ToArray());
        Assert.Equal(3, _level.Thief.GetCurrentSizeBag());
        // Only the first item's 20 is banked; it was already on its way when the list changed.
        Assert.Equal(20, _cash.GetCashValue());

        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(30, 0, 30));
        _level.MakeItem("b1", 1, 10, new Vector3(-50, 0.5f, 0)).Steal(bot);
        // A second item means the drop still has a step to come when its thief is destroyed.
        // Running on for a second must then not throw.
        _level.MakeItem("b2", 1, 10, new Vector3(-55, 0.5f, 0)).Steal(bot);
        _drop.StartRoutine(_drop.DropAllItems(bot));
        _level.Runtime.Destroy(bot.Owner);
        _level.RunFor(1);
        Assert.True(bot.Owner.IsDestroyed);
    }

    [Fact]
    public void Each_walk_into_the_drop_area_after_the_last_drop_ended_banks_the_new_load_in_full()
    {
        // The area's position at floor height, so that the thief can be set down inside it.
        var drop = _drop.Transform.Position with { Y = 0 };
        _level.StartPlay();
        int expected = 0;
        for (int trip = 0; trip < 3; trip++)
        {
            var items = new[] { 10f, 20f }.Select((v, i) => _level.MakeItem($"t{trip}i{i}", 1, v + trip, new Vector3(-20, 0.5f, trip * 6 + i * 3))).ToList();
            foreach (var item in items) item.Steal(_level.Thief);
            // The two items are worth 10 + trip and 20 + trip, so the trips add 30, 32 and 34 and
            // the total goes 30, 62, 96.
            expected += 30 + 2 * trip;
            _level.Thief.Transform.Position = drop;
            _level.Frames(2);
            Assert.True(_drop.IsDropping(_level.Thief));
            // The second item leaves at 0.35 and lands at about 0.85 seconds, so the drop is over
            // well within this time.
            _level.RunFor(1.5);
            Assert.False(_drop.IsDropping(_level.Thief));
            Assert.Equal(expected, _cash.GetCashValue());
            Assert.Equal(0, _level.Thief.GetCurrentSizeBag());
            Assert.Empty(_level.Thief.itemsStolen);
            // The thief has to leave the area, because it is a new entry that starts the next
            // drop.
            _level.Thief.Transform.Position = Vector3.Zero;
            _level.Frames(2);
        }
    }

    /// <summary>
    /// What happens to the thief once the first of its three items is on its way.
    /// </summary>
    public enum MidDrop
    {
        Nothing,
        WalksOutAndInAgain,
        FallsAndScattersTheRest,
        StartedTwice,
    }

    /// <summary>
    /// The items are worth 20, 30 and 50. When the thief falls, only the 20 that had already left
    /// is banked and the other two lie in the level; in the other cases all 100 arrives and nothing
    /// is thrown.
    /// </summary>
    [Theory]
    [InlineData(MidDrop.Nothing, 100, 0)]
    [InlineData(MidDrop.WalksOutAndInAgain, 100, 0)]
    [InlineData(MidDrop.StartedTwice, 100, 0)]
    [InlineData(MidDrop.FallsAndScattersTheRest, 20, 2)]
    public void Every_item_reaches_the_cash_area_once_whatever_happens_mid_drop(MidDrop what, int banked, int thrown)
    {
        var drop = _drop.Transform.Position with { Y = 0 };
        _level.StartPlay();
        Load(20f, 30f, 50f);
        var loads = new List<int>();
        _level.Thief.Transform.Position = drop;
        _level.Frames(2);
        Assert.True(_drop.IsDropping(_level.Thief));
        // Falls between the first item, which leaves at once, and the second at 0.35 seconds, so
        // the event hits a drop with two items left.
        _level.RunFor(0.2);
        switch (what)
        {
            case MidDrop.WalksOutAndInAgain:
                _level.Thief.Transform.Position = Vector3.Zero;
                _level.Frames(2);
                _level.Thief.Transform.Position = drop;
                _level.Frames(2);
                break;
            case MidDrop.StartedTwice:
                // A second routine for the same thief must not bank an item twice or take from the
                // bag twice.
                _drop.StartRoutine(_drop.DropAllItems(_level.Thief));
                break;
            case MidDrop.FallsAndScattersTheRest:
                _level.Thief.ThrowItemsStolen();
                break;
        }
        for (int i = 0; i < 150; i++)
        {
            _level.Host.Step();
            // The load is recorded every frame, because a bag counted down twice could dip below
            // zero for a moment and look right again at the end.
            loads.Add(_level.Thief.GetCurrentSizeBag());
        }
        Assert.Equal(banked, _cash.GetCashValue());
        Assert.Empty(_level.Thief.itemsStolen);
        Assert.All(loads, l => Assert.InRange(l, 0, 3));
        Assert.Equal(0, _level.Thief.GetCurrentSizeBag());
        Assert.False(_drop.IsDropping(_level.Thief));
        // Items in the level that can be picked up again; banked ones keep isPickup set and are
        // not counted.
        int copies = _level.Runtime.FindAll<ItemController>().Count(i => !i.isPickup && i.Owner.Name.StartsWith('i'));
        Assert.Equal(thrown, copies);
    }

    [Fact]
    public void Losing_areas_hand_their_piles_to_physics_and_show_zero()
    {
        _level.StartPlay();
        _cash.IncreaseCash(60);
        _level.Frames(1);
        _cash.Lose(false);
        // 60 / 15 = 4 piles. They stay visible after the loss and get a rigid body each, which
        // hands their movement to physics.
        Assert.Equal(4, ShownPiles.Count);
        Assert.All(ShownPiles, c => Assert.NotNull(c.GetBehaviour<RigidBody>()));
        // The piles no cash showed stay out of sight and out of the simulation.
        Assert.All(_cash.cashContainer.Children.Skip(4), c => Assert.Null(c.Owner.GetBehaviour<RigidBody>()));
        Assert.Equal("0$", _cash.Owner.GetBehaviourInChildren<WorldText>()!.text);
        // Losing changes what is shown, not what was banked: the label reads zero while the value
        // stays at 60.
        Assert.Equal(60, _cash.GetCashValue());
    }
}
