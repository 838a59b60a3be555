using System.Numerics;
using Engine;

/// <summary>
/// The content check of the game: every file loads and sets the links its behaviours need (see
/// <see cref="ContentCheck"/>), and every house, built headless without running a frame, has its five
/// screens, one game controller, the player's thief, a tap-to-start area that is exactly what the
/// controller accepts, every view cone with at least one ray step, and every item not marked cantReach,
/// every key, drop area and cash area on the walkable grid from every thief.
/// </summary>
public static class HouseCheck
{
    /// <summary>Houses are the scenes named Level1, Level2 and so on.</summary>
    public const string HousePrefix = "Level";

    /// <summary>Checks the content folder <paramref name="root"/>; messages name it <paramref name="shownAs"/>.</summary>
    public static IReadOnlyList<ContentProblem> Run(string root, string shownAs = "content")
    {
        var check = new ContentCheck(new ContentStore(root, shownAs), shownAs);
        check.Run();
        // A house is built only when its files are sound: a missing link would fail while building.
        var broken = check.Problems.Select(p => p.File).ToHashSet(StringComparer.Ordinal);
        if (check.PhysicsBroken) return check.Problems;
        var scenes = Path.Combine(root, "scenes");
        if (Directory.Exists(scenes) && !Directory.EnumerateFiles(scenes, HousePrefix + "*.json").Any())
        {
            check.Report(new ContentProblem($"{shownAs}/scenes", 0, null, null, $"there is no house to play (no {HousePrefix}1.json and so on)"));
        }
        foreach (var (name, scene) in check.Scenes.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (!name.StartsWith(HousePrefix, StringComparison.Ordinal)) continue;
            var tree = PlanTree.Of(scene);
            if (tree.Nodes.Any(n => broken.Contains(n.Where.File) || n.Behaviours.Any(b => broken.Contains(b.Where.File)))) continue;
            CheckHouse(check, name, scene, tree);
        }
        return check.Problems;
    }

    private static void CheckHouse(ContentCheck check, string name, SceneDefinition scene, PlanTree tree)
    {
        var top = new SourcePlace(scene.File, 1, name);
        var runtime = new Runtime(new RuntimeOptions
        {
            Content = check.Content,
            Seed = 1,
            Audio = new SilentAudioDevice(),
            Vibrator = new RecordingVibrator(),
            // The game controller reads and writes the level number while it is made: keep the player's own files out of it.
            Preferences = new RecordingPreferences(),
            Notifications = new RecordingNotifications(),
            Analytics = new RecordingAnalytics(),
        });
        try
        {
            runtime.LoadSceneNow(name);
        }
        catch (Exception e)
        {
            // A check reports what it finds: whatever the build throws is one more problem of this house.
            check.Report(new ContentProblem(top.File, 0, null, null, $"the house cannot be built: {e.GetType().Name}: {e.Message}"));
            return;
        }
        var plans = MapPlans(runtime, tree);
        // Where a field of a behaviour was written, else the behaviour, else its object.
        SourcePlace PlaceOf(Behaviour b, string? field = null)
        {
            if (!plans.TryGetValue(b.Owner, out var node)) return top;
            var plan = node.Behaviours.FirstOrDefault(p => p.Type == b.GetType());
            if (plan is null) return node.Where;
            return field is not null && plan.Fields.TryGetValue(field, out var set) ? set.Where : plan.Where;
        }
        void Report(SourcePlace at, string? field, string reason) => check.Report(new ContentProblem(at.File, at.Line, at.Object, field, reason));

        var managers = runtime.FindAll<GameManager>();
        if (managers.Count != 1)
        {
            Report(top, null, managers.Count == 0 ? "the house has no game controller (GameManager)" : $"the house has {managers.Count} game controllers");
        }
        var thieves = runtime.FindAll<PlayerController>();
        var players = thieves.Where(t => !t.isBot).ToList();
        if (players.Count != 1) Report(top, null, players.Count == 0 ? "the house has no thief for the player" : $"the house has {players.Count} thieves for the player");
        if (managers.Count == 1) CheckController(managers[0], field => PlaceOf(managers[0], field), runtime, Report);
        foreach (var view in runtime.FindAll<FieldOfView>())
        {
            // Fewer than one step leaves the rays no angle: the cone would be drawn as nothing.
            if (MathF.Round(view.viewAngle * view.meshResolution, MidpointRounding.ToEven) < 1f)
            {
                Report(PlaceOf(view, nameof(FieldOfView.meshResolution)), nameof(FieldOfView.meshResolution),
                    $"viewAngle {view.viewAngle} x meshResolution {view.meshResolution} rounds to no ray step; the view cone needs at least one");
            }
        }

        var path = new NavPath();
        var targets = new List<(Behaviour Target, string What)>();
        foreach (var item in runtime.FindAll<ItemController>())
        {
            if (!item.cantReach) targets.Add((item, "item"));
        }
        foreach (var key in runtime.FindAll<KeyController>()) targets.Add((key, "key"));
        foreach (var drop in runtime.FindAll<DropAreaController>()) targets.Add((drop, "drop area"));
        foreach (var cash in runtime.FindAll<CashAreaController>()) targets.Add((cash, "cash area"));
        foreach (var thief in thieves)
        {
            var mover = thief.GetBehaviour<CharacterController>();
            foreach (var (target, what) in targets)
            {
                var place = plans.TryGetValue(target.Owner, out var node) ? node.Where : top;
                if (target is ItemController item)
                {
                    // Items are solid: a thief walks to the volume that takes them and must touch it from where he stops.
                    if (runtime.Navigation.FindPath(thief.Transform.Position, item.ReachPoint, path) == NavPathStatus.Complete)
                    {
                        if (mover is null || item.TakingVolume is not BoxCollider volume || ItemController.Touches(volume, path.Corners[^1], mover.radius - 0.05f)) continue;
                        Report(place, "position", $"the thief '{thief.Owner.Name}' gets next to this item but not into the volume that takes it");
                        continue;
                    }
                }
                else if (runtime.Navigation.FindPath(thief.Transform.Position, target.Transform.Position, path) == NavPathStatus.Complete)
                {
                    continue;
                }
                Report(place, "position", $"this {what} cannot be reached from the thief '{thief.Owner.Name}' on the walkable grid (mark an item that must stay out of reach cantReach)");
            }
        }
    }

    private static void CheckController(GameManager manager, Func<string, SourcePlace> at, Runtime runtime, Action<SourcePlace, string?, string> report)
    {
        var screens = new (SceneObject? Screen, string Field)[]
        {
            (manager.MainMenu, nameof(manager.MainMenu)), (manager.InGameMenu, nameof(manager.InGameMenu)),
            (manager.WinMenu, nameof(manager.WinMenu)), (manager.LoseMenu, nameof(manager.LoseMenu)),
            (manager.CounterMenu, nameof(manager.CounterMenu)),
        };
        var seen = new HashSet<SceneObject>();
        foreach (var (screen, field) in screens)
        {
            if (screen is null) continue;
            if (screen.GetBehaviour<UiCanvas>() is null) report(at(field), field, "this screen has no UiCanvas");
            if (!seen.Add(screen)) report(at(field), field, "this screen is also another of the game controller's screens");
        }
        if (manager.playerController is { isBot: true }) report(at(nameof(manager.playerController)), nameof(manager.playerController), "names a bot, not the player's thief");
        if (manager.tapToStart is null) return;
        var area = manager.tapToStart.GetBehaviour<UiRect>();
        if (area is null)
        {
            report(at(nameof(manager.tapToStart)), nameof(manager.tapToStart), "the tap-to-start button has no UiRect");
            return;
        }
        // Taps land where the button is and count up to the controller's line: the two must be the same band.
        var screenSize = runtime.ScreenSize;
        float top = GameManager.TapToStartTop(screenSize);
        var r = area.Rect;
        // The button must cover the band the controller accepts, and stop within a point above it.
        bool fits = r.X <= 0.5f && r.X + r.Width >= screenSize.X - 0.5f && r.Y <= 0f && r.Y + r.Height >= top && r.Y + r.Height <= top + 1f;
        if (!fits)
        {
            report(at(nameof(manager.tapToStart)), nameof(manager.tapToStart), FormattableString.Invariant(
                $"the tap-to-start area spans x {r.X:0.##} to {r.X + r.Width:0.##}, y {r.Y:0.##} to {r.Y + r.Height:0.##}, but the game controller starts on taps across the screen from y 0 to {top:0.##}"));
        }
        else if (manager.MainMenu is { } menu && !IsUnder(manager.tapToStart.Owner, menu))
        {
            report(at(nameof(manager.tapToStart)), nameof(manager.tapToStart), "the tap-to-start button is not on the main menu screen");
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == ancestor) return true;
        }
        return false;
    }

    /// <summary>Which file and line made each object: the plan and the built scene have the same shape, child for child.</summary>
    private static Dictionary<SceneObject, PlanNode> MapPlans(Runtime runtime, PlanTree tree)
    {
        var places = new Dictionary<SceneObject, PlanNode>();
        var stack = new Stack<(SceneObject Built, PlanNode Plan)>();
        for (int i = 0; i < Math.Min(runtime.Roots.Count, tree.Roots.Count); i++) stack.Push((runtime.Roots[i], tree.Roots[i]));
        while (stack.Count > 0)
        {
            var (built, plan) = stack.Pop();
            if (built.Name != plan.Name) continue;
            places[built] = plan;
            var children = built.Transform.Children;
            for (int i = 0; i < Math.Min(children.Count, plan.Children.Count); i++) stack.Push((children[i].Owner, plan.Children[i]));
        }
        return places;
    }
}
