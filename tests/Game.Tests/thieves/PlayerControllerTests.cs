/*
 * Checks the thief's bag, the gauge and item labels that follow it, and the movement rules of
 * Move. Each test builds its state on a fresh TestLevel, mostly by calling ItemStolen directly, so
 * no thief has to walk to an item. The bag holds 3, and the expected gauge, scale, colours and
 * fits all derive from the load against that capacity. The movement tests pair each Move with a
 * host step, since a thief is moved only by being told to, frame after frame.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

public class PlayerControllerTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The gauge is load / 3 and the bag's scale is 1 + load / 3, so a load of 2 gives 0.667 and
    /// 1.667. A full bag shows a word in place of the count.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0, 230, 0, 1f, "0/3")]
    [InlineData(1, 0.3333333f, 0, 230, 0, 1.3333333f, "1/3")]
    [InlineData(2, 0.6666667f, 255, 255, 95, 1.6666667f, "2/3")]
    [InlineData(3, 1f, 255, 25, 25, 2f, "FULL")]
    public void The_gauge_and_the_bag_follow_the_load(int load, float gauge, byte r, byte g, byte b, float bagScale, string text)
    {
        _level.Frames(1);
        for (int i = 0; i < load; i++) _level.Thief.ItemStolen(_level.MakeItem($"i{i}", 1, 10, new Vector3(20 + i * 3, 0.5f, 0)));
        Assert.Equal(gauge, _level.Gauge.value, 5);
        Assert.Equal(Color.FromBytes(r, g, b), _level.Gauge.fill!.color);
        Assert.Equal(bagScale, _level.Thief.thiefBag.LocalScale.X, 5);
        Assert.Equal(load, _level.Thief.GetCurrentSizeBag());
        Assert.Equal(text, _level.GaugeLabel.text);
    }

    /// <summary>
    /// Each threshold belongs to the colour below it: 0.34 is still green and 0.67 still yellow.
    /// The loads 1/3 and 2/3 therefore fall just inside the green and yellow bands.
    /// </summary>
    [Theory]
    [InlineData(0.34f, 0, 230, 0)]
    [InlineData(0.3401f, 255, 255, 95)]
    [InlineData(0.67f, 255, 255, 95)]
    [InlineData(0.6701f, 255, 25, 25)]
    public void Gauge_colours_change_just_past_their_thresholds(float value, byte r, byte g, byte b) =>
        Assert.Equal(Color.FromBytes(r, g, b), PlayerController.GaugeColor(value));

    [Theory]
    [InlineData(1, 2, true)] // fills the free room exactly
    [InlineData(1, 3, false)]
    [InlineData(0, 3, true)]
    [InlineData(3, 1, false)]
    public void An_item_fits_when_the_bag_has_at_least_its_size_free(int load, int size, bool fits)
    {
        _level.Frames(1);
        // A single item of size load stands for the whole load. Load 0 skips this, leaving the bag
        // empty with all 3 free.
        if (load > 0) _level.Thief.ItemStolen(_level.MakeItem("loaded", load, 10, new Vector3(20, 0.5f, 0)));
        Assert.Equal(fits, _level.Thief.CanSteal(_level.MakeItem("probe", size, 10, new Vector3(25, 0.5f, 0))));
    }

    [Fact]
    public void Taking_an_item_tints_every_label_by_whether_it_still_fits()
    {
        var small = _level.MakeItem("small", 1, 10, new Vector3(20, 0.5f, 0));
        var big = _level.MakeItem("big", 2, 50, new Vector3(24, 0.5f, 0));
        var taken = _level.MakeItem("taken", 2, 50, new Vector3(28, 0.5f, 0));
        _level.Frames(1);
        taken.isPickup = true;
        // Size 2 goes into a bag of 3 and leaves 1 free: small (1) still fits, while big (2) and
        // taken itself (2) do not.
        _level.Thief.ItemStolen(taken);

        var fits = Color.FromBytes(0, 230, 0, 150);
        var failed = Color.FromBytes(255, 25, 25, 100);
        Assert.Equal(fits, small.labelContent.contentSpriteRenderer.color);
        Assert.Equal(Color.FromBytes(164, 255, 146, 150), small.labelContent.borderSpriteRenderer.color);
        Assert.Equal(failed, big.labelContent.contentSpriteRenderer.color);
        Assert.Equal(Color.FromBytes(250, 145, 145, 100), big.labelContent.borderSpriteRenderer.color);
        // A taken item bigger than the room left is tinted too, although its label is hidden.
        Assert.Equal(failed, taken.labelContent.contentSpriteRenderer.color);

        // Emptying the bag frees all 3 again, so the labels must be tinted anew here as well, not
        // only when an item is taken.
        _level.Thief.DropAllItems();
        Assert.Equal(fits, big.labelContent.contentSpriteRenderer.color);
        Assert.Equal(Vector3.One, _level.Thief.thiefBag.LocalScale);
    }

    [Fact]
    public void A_bot_s_load_never_touches_the_gauge_or_the_labels()
    {
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(5, 0, 0));
        var item = _level.MakeItem("item", 3, 10, new Vector3(20, 0.5f, 0));
        // Had the bot's load of 1 been counted against the player's bag, 2 would be free and this
        // size-3 item would turn to the failing tint, so an unchanged colour is telling.
        var before = item.labelContent.contentSpriteRenderer.color;
        _level.Frames(1);
        bot.ItemStolen(_level.MakeItem("other", 1, 10, new Vector3(24, 0.5f, 0)));
        Assert.Equal(0f, _level.Gauge.value);
        Assert.Equal(before, item.labelContent.contentSpriteRenderer.color);
        Assert.Equal(1, bot.GetCurrentSizeBag());
    }

    [Fact]
    public void A_static_thief_does_not_move_and_stands_still()
    {
        _level.Frames(1);
        var animator = _level.Thief.GetBehaviour<Animator>()!;
        // Set to 1 first, so that the 0 read below proves Move itself resets the animation while
        // the thief is static.
        animator.SetFloat("Velocity", 1f);
        _level.Thief.Move(Vector3.UnitX, 1f);
        Assert.Equal(0f, animator.GetFloat("Velocity"));
        Assert.Equal(Vector3.Zero, _level.Thief.Transform.Position);

        _level.Thief.StartLevel();
        for (int i = 0; i < 30; i++)
        {
            _level.Thief.Move(Vector3.UnitX, 1f);
            _level.Host.Step();
        }
        Assert.InRange(_level.Thief.Transform.Position.X, 3.5f, 4.5f); // 8 units a second for half a second
        Assert.InRange(_level.Thief.Transform.Position.Y, -0.05f, 0.05f); // gravity met the floor
    }

    [Fact]
    public void Walking_off_a_ledge_sinks_faster_each_frame_while_moving()
    {
        _level.Thief.Transform.Position = new Vector3(40, 3, 40); // beyond the floor's edge
        _level.StartPlay();
        var drops = new List<float>();
        float y = _level.Thief.Transform.Position.Y;
        for (int i = 0; i < 5; i++)
        {
            // Zero direction and zero speed still sink the thief, because gravity is applied
            // through Move and not by the frame alone.
            _level.Thief.Move(Vector3.Zero, 0f);
            _level.Host.Step();
            drops.Add(y - _level.Thief.Transform.Position.Y);
            y = _level.Thief.Transform.Position.Y;
        }
        // Pairs each drop with the next one: five drops give four pairs, and each must grow
        // strictly.
        Assert.True(drops.Zip(drops.Skip(1)).All(p => p.Second > p.First), string.Join(", ", drops));
        _level.Frames(10);
        Assert.Equal(y, _level.Thief.Transform.Position.Y); // without Move nothing pulls it down
    }
}
