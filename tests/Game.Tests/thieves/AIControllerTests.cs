/*
 * Checks how a bot picks its next target, when it turns home to unload, and that it can do a whole
 * round on its own. The constructor places one bot with an agent and an AIController near its drop
 * area, and each test adds the items it needs. Some tests call GetDestinationItemStolen directly
 * and look at the returned point and CurrentItemSearch; others start play and let frames carry the
 * bot along. Power drives the choices: it sets the size tried first, the load at which the bot
 * goes home and the wait before it changes destination.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

public class AIControllerTests : IDisposable
{
    private readonly TestLevel _level = new();
    private readonly PlayerController _bot;
    private readonly AIController _brain;
    private readonly DropAreaController _drop;

    public AIControllerTests()
    {
        _bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(-6, 0, 0));
        _bot.Owner.AddBehaviour<NavAgent>();
        _brain = _bot.Owner.AddBehaviour<AIController>();
        (_drop, _) = _level.MakeAreas(_bot, ColorType.BLUE, -8);
    }

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Every item is worth 10, and its name is made of size and place, so items at different places
    /// have different names.
    /// </summary>
    private ItemController Item(int size, float x, float z) => _level.MakeItem($"item{size}-{x}-{z}", size, 10, new Vector3(x, 0.5f, z));

    /// <summary>
    /// Positions come out of float arithmetic, so points less than a thousandth of a unit apart
    /// count as the same.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows sit on the edges of the bands: up to 25 the bot tries size 1 first, from 26 to 66
    /// size 2, and from 67 size 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(25, 1)]
    [InlineData(26, 2)]
    [InlineData(66, 2)]
    [InlineData(67, 3)]
    [InlineData(100, 3)]
    public void The_first_size_tried_follows_the_power(int power, int size)
    {
        _brain.power = power;
        Item(1, 5, 5);
        Item(2, 6, 5);
        Item(3, 7, 5);
        _level.Frames(1);
        _brain.GetDestinationItemStolen();
        Assert.Equal(size, _brain.CurrentItemSearch!.size);
    }

    [Fact]
    public void Items_of_size_four_are_never_chosen_and_a_bot_facing_only_those_goes_home()
    {
        Item(4, 5, 5);
        Item(5, 6, 5);
        _level.Frames(1);
        // With no target the returned point is the bot's own drop area, and no item is remembered
        // as searched for.
        Near(_drop.Transform.Position, _brain.GetDestinationItemStolen());
        Assert.Null(_brain.CurrentItemSearch);
    }

    [Fact]
    public void With_nothing_that_fits_the_bot_goes_for_the_key()
    {
        // The item is too big to be chosen, so the key is the only thing left to fetch, and it
        // comes before going home.
        Item(4, 5, 5);
        var keyObject = _level.Runtime.CreateObject("Key");
        keyObject.Transform.Position = new Vector3(3, 0.5f, 7);
        var key = keyObject.AddBehaviour<KeyController>();
        key.doorController = _level.Runtime.CreateObject("Door").AddBehaviour<DoorController>();
        key.itemPickUpText = _level.Runtime.CreateObject("Message").AddBehaviour<UiText>();
        _level.Frames(1);
        Near(new Vector3(3, 0.5f, 7), _brain.GetDestinationItemStolen());
    }

    [Fact]
    public void Items_behind_a_locked_door_and_taken_items_are_skipped()
    {
        var locked = Item(2, 5, 5);
        // One item is barred by cantReach and the other by isPickup, each flag alone, so both have
        // to be respected for the open item to be chosen.
        locked.cantReach = true;
        var taken = Item(2, 6, 5);
        taken.isPickup = true;
        var open = Item(1, 7, 5);
        _level.Frames(1);
        Near(open.ReachPoint, _brain.GetDestinationItemStolen());
    }

    /// <summary>
    /// At power 25 a load of 1 is enough, at 26 it takes 3. At 80 the size of the next target
    /// counts as well: 1 + 1 = 2 keeps the bot out, 2 + 1 = 3 sends it home.
    /// </summary>
    [Theory]
    [InlineData(25, 1, true)]
    [InlineData(26, 1, false)]
    [InlineData(26, 2, false)]
    [InlineData(26, 3, true)]
    [InlineData(80, 1, false)]
    [InlineData(80, 2, true)] // 2 + the size-1 target ≥ 3
    public void The_bot_heads_home_to_unload_by_its_power(int power, int load, bool home)
    {
        _brain.power = power;
        var targets = Enumerable.Range(0, 4).Select(i => Item(1, 4 + i, 6)).ToList();
        _level.StartPlay();
        // Picks a target before the load is counted, because at high power the size of that target
        // enters the sum. All items are of size 1, so any pick gives the same result.
        _brain.GetDestinationItemStolen();
        for (int i = 0; i < load; i++)
        {
            // The load is put on the bot by hand, without walking; the decision itself is asked
            // for once, after the last item.
            targets[i].isPickup = true;
            _bot.ItemStolen(targets[i]);
        }
        _brain.OnItemStolen(targets[0]);
        Assert.Equal(home, _brain.isGoToDestinationRunning);
        // The trip home begins after a wait. The flag is set at once, but the agent's destination
        // is certain only when this time has passed.
        _level.RunFor(1.1);
        Assert.Equal(home, Vector3.Distance(_drop.Transform.Position, _brain.Agent!.destination) < 1e-3f);
    }

    [Fact]
    public void Two_candidates_of_the_preferred_size_are_chosen_with_equal_chance()
    {
        var a = Item(2, 5, 5);
        var b = Item(2, 5, 8);
        _level.Frames(1);
        int picksOfA = 0;
        // For 2000 fair picks the standard deviation is the root of 2000 / 4, about 22.4, so four
        // of them come to about 90 and the count must lie between 910 and 1090.
        const int picks = 2000;
        for (int i = 0; i < picks; i++)
        {
            _brain.GetDestinationItemStolen();
            if (_brain.CurrentItemSearch == a) picksOfA++;
            else Assert.Same(b, _brain.CurrentItemSearch);
        }
        // Four standard deviations either side of a fair coin.
        Assert.InRange(picksOfA, picks / 2 - 90, picks / 2 + 90);
    }

    [Fact]
    public void A_pending_delayed_change_keeps_the_first_pick_and_picks_nothing_else_meanwhile()
    {
        _brain.power = 1; // a wait of 0.99 s at each arrival
        for (int i = 0; i < 6; i++) Item(2, 2 + i, 6);
        _level.StartPlay();
        // Sent to where it already stands, the bot arrives in the next frame and the delayed
        // change begins without a walk.
        _brain.Agent!.SetDestination(_bot.Transform.Position);
        _level.Frames(1); // arrived: the delayed change starts with a first pick
        var first = _brain.CurrentItemSearch!;
        Assert.True(_brain.isGoToDestinationRunning);
        // 50 frames are 0.83 s, still inside the wait of 0.99 s. The 0.3 s after the loop go past
        // it, and the agent must then head for the first pick.
        for (int i = 0; i < 50; i++)
        {
            _level.Frames(1);
            // A pick made while waiting would be thrown away, yet would still decide when the bot unloads.
            Assert.Same(first, _brain.CurrentItemSearch);
        }
        _level.RunFor(0.3);
        Near(first.ReachPoint, _brain.Agent.destination);
    }

    [Fact]
    public void During_the_countdown_every_bot_stands_still_with_velocity_zero()
    {
        Item(1, 5, 5);
        _level.Frames(1);
        // The item gives the bot something to walk to, so it is the countdown state that holds it
        // in place.
        DataState.GameState = GameState.IS_STARTING;
        var start = _bot.Transform.Position;
        _level.RunFor(2);
        Assert.Equal(0f, _bot.GetBehaviour<Animator>()!.GetFloat("Velocity"));
        Assert.True(Vector3.Distance(start, _bot.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void In_play_a_bot_walks_to_an_item_takes_it_and_carries_it_home()
    {
        // At this power size 2 is tried first. There is none, so the bot has to go on to the item
        // of size 3.
        _brain.power = 60;
        var item = Item(3, 4, 6);
        _level.StartPlay();
        // Gives up after 20 s, so a bot that gets stuck ends the wait instead of hanging the test.
        _level.RunUntil(() => item.isPickup, 20);
        Assert.Same(_bot, _level.Runtime.FindAll<PlayerController>().First(p => p.itemsStolen.Contains(item)));
        // Cash appears only when the item has been brought to the drop area, and the 10 expected
        // is the worth that Item gives it.
        _level.RunUntil(() => _drop.cashArea.GetCashValue() > 0, 20);
        Assert.Equal(10, _drop.cashArea.GetCashValue());
    }
}
