/*
 * Checks that the first house is wired and playable as it ships. ShippedHouse gives each test a
 * loaded runtime and a headless host that steps it. Most tests read the scene as loaded: links
 * between behaviours, the two thieves with their areas, the furniture and the screens. The last
 * one plays instead, tapping to start and stepping until the level is lost. Tests change shared
 * game state through the runtime, so each disposes of its house.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Pellomar.Storage;

namespace Game.Tests.level;

/// <summary>The first house as shipped, loaded headless from the real content and run at 60 Hz.</summary>
public sealed class Level1SceneTests : IDisposable
{
    private readonly ShippedHouse _house = new();
    private Runtime _runtime => _house.Runtime;
    private HeadlessHost _host => _house.Host;

    public void Dispose() => _house.Dispose();

    /// <summary>
    /// Single throws unless exactly one thief is not a bot, so this getter is itself a check.
    /// </summary>
    private PlayerController Player => _runtime.FindAll<PlayerController>().Single(p => !p.isBot);

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        // The climb starts at the object itself, so an object counts as under itself. It returns
        // false once the root has been passed.
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == ancestor) return true;
        }
        return false;
    }

    [Fact]
    public void Every_link_a_behaviour_needs_is_set()
    {
        // Reads the nullable annotations of the fields at run time: a link declared with a
        // question mark may stay empty, the others must be set.
        var nullability = new NullabilityInfoContext();
        var missing = new List<string>();
        var all = new List<Behaviour>();
        foreach (var root in _runtime.Roots) root.GetBehavioursInChildren(all, includeInactive: true);
        // Guards against an empty pass: with few or no behaviours found, the search below would
        // report nothing missing.
        Assert.True(all.Count > 200);
        foreach (var b in all)
        {
            // Behaviours of the engine are skipped, the rule holds for those in the game's own
            // assembly.
            if (b.GetType().Assembly != typeof(GameManager).Assembly) continue;
            foreach (var f in SceneFields.For(b.GetType()))
            {
                // A link is a reference to a transform, a scene object or some behaviour. Numbers,
                // texts and the like are not checked.
                bool isLink = f.FieldType == typeof(Transform) || f.FieldType == typeof(SceneObject) || typeof(Behaviour).IsAssignableFrom(f.FieldType);
                if (!f.IsPublic || !isLink || nullability.Create(f).WriteState == NullabilityState.Nullable) continue;
                if (f.GetValue(b) is null) missing.Add($"{b.Owner.Name}.{b.GetType().Name}.{f.Name}");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_red_thief_is_the_players_with_its_rig_timer_gauge_and_red_areas()
    {
        var player = Player;
        Assert.Equal(ColorType.RED, player.colorType);
        Assert.Equal("Character", player.Owner.Tag);
        Assert.Equal("Character", PhysicsLayers.LayerToName(player.Owner.Layer));
        Assert.NotNull(player.GetBehaviour<CharacterController>());
        Assert.Equal(nameof(ThiefAnimation), player.GetBehaviour<Animator>()!.graph);
        Assert.Equal(ColorType.RED, player.GetBehaviour<ThiefColors>()!.color);
        Assert.NotNull(player.timerController);
        Assert.NotNull(player.sizeBagSlider?.fill);
        Assert.NotNull(player.Owner.Find("Body/Hips/Torso/Bag"));
        // The link must point to the very bag of the rig, not just to some transform.
        Assert.Same(player.Owner.Find("Body/Hips/Torso/Bag")!.Transform, player.thiefBag);
        Assert.True(player.positionHead.Position.Y > 1.6f);

        var drop = _runtime.FindAll<DropAreaController>().Single(d => d.colorType == ColorType.RED);
        Assert.True(drop.GetBehaviour<BoxCollider>()!.isTrigger);
        Assert.Same(player, drop.cashArea.playerController);
        Assert.Equal(ColorType.RED, drop.cashArea.colorType);
        Assert.Equal("0$", drop.cashArea.GetBehaviourInChildren<WorldText>()!.text);
        Assert.NotNull(drop.cashArea.confetti);
        Assert.NotNull(drop.cashArea.GetBehaviour<Animator>());

        var camera = _runtime.MainCamera()!;
        Assert.Same(player.Transform, camera.GetBehaviour<MainCameraController>()!.PlayerTransform);
        // The player must fall within the 540 by 960 screen. Z is checked as well, because a point
        // behind the camera could still yield x and y in range.
        var seen = camera.WorldToScreenPoint(player.Transform.Position);
        Assert.InRange(seen.X, 0f, 540f);
        Assert.InRange(seen.Y, 0f, 960f);
        Assert.True(seen.Z > 0f);
    }

    [Fact]
    public void The_blue_bot_has_its_brain_agent_and_own_areas()
    {
        var bot = _runtime.FindAll<PlayerController>().Single(p => p.isBot);
        Assert.Equal(ColorType.BLUE, bot.colorType);
        Assert.Equal(ColorType.BLUE, bot.GetBehaviour<ThiefColors>()!.color);
        Assert.NotNull(bot.GetBehaviour<NavAgent>());
        Assert.NotNull(bot.GetBehaviour<AIController>());
        var drop = _runtime.FindAll<DropAreaController>().Single(d => d.colorType == ColorType.BLUE);
        Assert.Same(bot, drop.cashArea.playerController);
        // Two cash areas in all, so with the red one there is none left over without a thief.
        Assert.Equal(2, _runtime.FindAll<CashAreaController>().Count);
    }

    [Fact]
    public void The_house_is_furnished_with_labelled_items_a_thief_can_reach()
    {
        var items = _runtime.FindAll<ItemController>();
        // The fitting sizes are 1 to 3. The house must also hold something of size 4 or more.
        var fitting = items.Where(i => i.size is >= 1 and <= 3).ToList();
        Assert.True(fitting.Count >= 20, $"{fitting.Count} items of sizes 1 to 3");
        foreach (int size in new[] { 1, 2, 3 }) Assert.Contains(items, i => i.size == size);
        Assert.Contains(items, i => i.size >= 4);

        var bot = _runtime.FindAll<PlayerController>().Single(p => p.isBot);
        // One path object is handed to all the searches, as the status alone is of interest here.
        var path = new NavPath();
        foreach (var item in items)
        {
            // A label linked from a neighbour would show that item's size and value, so it must
            // hang under its own item.
            Assert.True(IsUnder(item.labelContent.Owner, item.Owner), $"{item.Owner.Name}'s label is not its own");
            Assert.Equal(item.size.ToString(System.Globalization.CultureInfo.InvariantCulture), item.labelContent.sizeText!.text);
            Assert.Equal(ItemController.FormatValue(item.value) + " $", item.labelContent.valueText!.text);
            // A solid collider would stop a thief at the item, so the colliders have to be
            // triggers.
            Assert.All(item.Owner.Behaviours.OfType<Collider>(), c => Assert.True(c.isTrigger, $"{item.Owner.Name} blocks thieves"));
            Assert.True(item.GetBehaviour<RigidBody>()!.isKinematic);
            // Searched from where the bot starts. A path that ends short of the item is not
            // Complete and fails.
            var status = _runtime.Navigation.FindPath(bot.Transform.Position, item.Transform.Position, path);
            Assert.True(status == NavPathStatus.Complete, $"{item.Owner.Name} at {item.Transform.Position} cannot be reached");
        }
        foreach (var drop in _runtime.FindAll<DropAreaController>())
        {
            Assert.Equal(NavPathStatus.Complete, _runtime.Navigation.FindPath(bot.Transform.Position, drop.Transform.Position, path));
        }
    }

    [Fact]
    public void The_screens_are_wired_for_the_game_controller()
    {
        var manager = GameManager.Instance!;
        var screens = new[] { manager.MainMenu, manager.InGameMenu, manager.WinMenu, manager.LoseMenu, manager.CounterMenu };
        // Five distinct objects: two links to the same screen would make one of them appear in
        // place of the other.
        Assert.Equal(5, screens.Distinct().Count());
        Assert.All(screens, s => Assert.NotNull(s.GetBehaviour<UiCanvas>()));
        Assert.True(manager.MainMenu.ActiveSelf);
        // MainMenu comes first in the array, so skipping one leaves the screens that must start
        // switched off.
        Assert.All(screens.Skip(1), s => Assert.False(s.ActiveSelf));

        Assert.True(IsUnder(manager.tapToStart.Owner, manager.MainMenu));
        // The bottom third up to the threshold itself, where a tap still starts the level.
        var tap = manager.tapToStart.GetBehaviour<UiRect>()!.Rect;
        Assert.Equal((0f, 0f, 540f), (tap.X, tap.Y, tap.Width));
        Assert.InRange(tap.Height, 320f, 321f);

        var counter = manager.GetBehaviour<CounterMenuManager>()!;
        Assert.True(IsUnder(counter.counterStart.Owner, manager.CounterMenu));
        Assert.Equal("3", counter.counterStart.text);
        Assert.False(counter.counterStart.Owner.ActiveSelf);

        var win = WinMenuManager.Instance!;
        var lose = LoseMenuManager.Instance!;
        // Both managers stand outside the five screens, so switching a screen off does not switch
        // them off with it.
        Assert.All(screens, s => Assert.False(IsUnder(win.Owner, s) || IsUnder(lose.Owner, s)));
        Assert.False(win.TapToContinue.Owner.ActiveSelf);
        Assert.False(lose.TapToRetry.Owner.ActiveSelf);
        Assert.True(IsUnder(DiamondsReward.Instance!.DiamondImage, manager.WinMenu));
        Assert.NotNull(manager.WinMenu.GetBehaviour<Animator>());

        // The in-game menu is still off at this point, so the search has to include inactive
        // objects.
        var joystick = manager.InGameMenu.GetBehaviourInChildren<JoystickController>(includeInactive: true)!;
        Assert.Equal(Vector2.Zero, joystick.joystickContainer.anchorMin);
        Assert.NotNull(joystick.Knob);
        var timer = Player.timerController!;
        Assert.NotNull(timer.timerText.Transform.Parent!.Owner.GetBehaviour<UiImage>());
        // Alpha 0 means the stress background starts out invisible.
        Assert.Equal(0f, timer.stressedBackground.color.A);
    }

    [Fact]
    public void A_tap_at_the_bottom_starts_the_level_and_a_player_who_stands_still_loses_to_the_bot()
    {
        _host.Run(40);
        // Mid-width of the 540 wide screen and at height 100, well inside the tap area of about
        // 320.
        var tapAt = new Vector2(270, 100);
        // Press and release get a frame each, so the game sees a pointer go down and then up. The
        // hook is cleared afterwards, or the release would repeat before each later frame.
        _host.BeforeFrame = r => r.Input.PressPointer(tapAt);
        _host.Step();
        _host.BeforeFrame = r => r.Input.ReleasePointer(tapAt);
        _host.Step();
        _host.BeforeFrame = null;
        Assert.Equal(GameState.IS_STARTING, DataState.GameState);

        // A limit of 150 seconds of game time: a level that does not end fails at the next assert
        // instead of looping for ever.
        double until = _runtime.Time.Time + 150;
        while (DataState.GameState != GameState.END_GAME_LOOSE && _runtime.Time.Time < until) _host.Step();
        Assert.Equal(GameState.END_GAME_LOOSE, DataState.GameState);
        var areas = _runtime.FindAll<CashAreaController>();
        // The red area is empty and the blue one is not, so the loss comes with loot the bot
        // brought home himself.
        Assert.Equal(0, areas.Single(a => a.colorType == ColorType.RED).GetCashValue());
        Assert.True(areas.Single(a => a.colorType == ColorType.BLUE).GetCashValue() > 0);
    }
}
