using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// Plays for the player through the same input a person gives: it taps to start and to leave the result
/// screens, and in play it holds the pointer on the joystick and drags it toward its target. Targets are
/// chosen by the bots' own rules (<see cref="ItemChoice"/>) at the strength <see cref="Power"/>: the sizes
/// it prefers, when it heads home to unload, the key when nothing fits; and it hesitates at each arrival as
/// long as a bot of that strength.
/// </summary>
public sealed class Autopilot
{
    private static readonly Vector2 StickBase = new(270, 300);
    private const float StickReach = 80f;
    private const float MoveSpeed = 8f;
    private const int CornerCutPower = 20;

    private readonly RandomSource _random;
    private readonly NavPath _path = new();
    private readonly ItemChoice _choice = new();
    private readonly List<DropAreaController> _drops = new();
    private readonly HazardSense _sense;
    private string _scene = "";
    private double _sceneStart;
    private bool _tapDown;
    private Vector2 _tapAt;
    private bool _holding;
    private Vector3? _target;
    private ItemController? _targetItem;
    private ItemController? _lastPick;
    private bool _goingHome;
    private double _waitUntil;
    private double _nextPlan;
    private int _corner;
    private int _lastLoad;
    private Vector3 _lastProgressPosition;
    private double _lastProgressTime;

    public Autopilot(int power, int seed)
    {
        Power = Math.Clamp(power, 1, 100);
        _random = new RandomSource(seed);
        _sense = new HazardSense(Power);
    }

    public int Power { get; }

    public void BeforeFrame(Runtime runtime)
    {
        double now = runtime.Time.Time;
        if (runtime.SceneName != _scene)
        {
            _scene = runtime.SceneName;
            _sceneStart = now;
            _holding = false;
            _tapDown = false;
            _target = null;
            _targetItem = null;
            _lastPick = null;
        }
        if (_tapDown)
        {
            // Lift the finger where it went down: in a window the real mouse has moved the pointer meanwhile.
            runtime.Input.ReleasePointer(_tapAt);
            _tapDown = false;
            return;
        }
        switch (DataState.GameState)
        {
            case GameState.MAIN_MENU when runtime.SceneName.StartsWith("Level", StringComparison.Ordinal) && now - _sceneStart > 1.0:
                Tap(runtime, new Vector2(270, 120));
                break;
            case GameState.END_GAME_WIN when WinMenuManager.Instance is { } win && win.TapToContinue.Owner.ActiveSelf:
            case GameState.END_GAME_LOOSE when LoseMenuManager.Instance is { } lose && lose.TapToRetry.Owner.ActiveSelf:
                Tap(runtime, new Vector2(270, 480));
                break;
            case GameState.IN_GAME:
                Steer(runtime, now);
                break;
            default:
                Release(runtime);
                break;
        }
    }

    private void Tap(Runtime runtime, Vector2 at)
    {
        Release(runtime);
        runtime.Input.PressPointer(at);
        _tapAt = at;
        _tapDown = true;
    }

    private void Release(Runtime runtime)
    {
        if (!_holding) return;
        runtime.Input.ReleasePointer(StickBase);
        _holding = false;
    }

    private void Steer(Runtime runtime, double now)
    {
        var thief = GameManager.Instance?.playerController;
        if (thief is null || thief.Owner.IsDestroyRequested) return;
        if (thief.IsStatic())
        {
            Release(runtime);
            return;
        }
        var position = thief.Transform.Position;
        int load = thief.GetCurrentSizeBag();
        if (load > _lastLoad && ShouldGoHome(thief)) SetTarget(DropArea(runtime, thief), null, home: true, now);
        if (load < _lastLoad && _goingHome && load == 0) Arrived(now);
        _lastLoad = load;

        // A keeper coming for the spot it stands on comes first, whether it has a target or not.
        _sense.Refresh(runtime);
        if (_sense.Any && _sense.Threat(runtime, position) is { } keeper)
        {
            var wanted = _target is { } goal && Flat(goal - position).LengthSquared() > 1e-6f ? Vector3.Normalize(Flat(goal - position)) : Vector3.Zero;
            _lastProgressTime = now;
            Push(runtime, Escape(runtime, position, keeper, wanted));
            return;
        }

        // An item is walked to the edge of the volume that takes it: it counts as reached once taken, or
        // when the thief stands right on that spot, not a step short of it.
        if (_target is { } t && Flat(t - position).Length() < (_targetItem is null ? 0.35f : 0.1f)) Arrived(now);
        if (_targetItem is { } item && (item.isPickup || item.Owner.IsDestroyRequested)) Arrived(now);
        if (_target is null && now >= _waitUntil) Choose(runtime, thief, now);
        if (_target is null)
        {
            Release(runtime);
            return;
        }

        // Stuck against something for a while: try another target.
        if (Flat(position - _lastProgressPosition).Length() > 0.3f)
        {
            _lastProgressPosition = position;
            _lastProgressTime = now;
        }
        else if (now - _lastProgressTime > 2.0)
        {
            _lastProgressTime = now;
            _target = null;
            _targetItem = null;
            _waitUntil = now;
            return;
        }

        if (now >= _nextPlan)
        {
            runtime.Navigation.FindPath(position, _target.Value, _path);
            _corner = 1;
            _nextPlan = now + 0.3;
        }
        var aim = NextCorner(position) ?? _target.Value;
        // A careless pilot makes for a near target straight, past whatever the planned way went round.
        if (Power < CornerCutPower && Flat(_target.Value - position).Length() < 3f) aim = _target.Value;
        var direction = Flat(aim - position);
        if (direction.LengthSquared() < 1e-6f) return;
        direction = Vector3.Normalize(direction);
        if (WayAheadWatched(runtime, position, direction))
        {
            Release(runtime);
            return;
        }
        Push(runtime, direction);
    }

    /// <summary>Holds the stick over toward <paramref name="direction"/>, pressing it first where needed.</summary>
    private void Push(Runtime runtime, Vector3 direction)
    {
        if (_holding && runtime.Ui.PressedObject is null)
        {
            // The press landed before the joystick's screen was up: lift the finger and press again.
            Release(runtime);
            return;
        }
        if (!_holding)
        {
            runtime.Input.PressPointer(StickBase);
            _holding = true;
            return;
        }
        // World +x is screen right and world +z is screen up, as the joystick reads them.
        runtime.Input.MovePointer(StickBase + new Vector2(direction.X, direction.Z) * StickReach);
    }

    /// <summary>While a keeper walks or looks across the way ahead, as far as its care foresees, it waits.</summary>
    private bool WayAheadWatched(Runtime runtime, Vector3 position, Vector3 direction)
    {
        if (!_sense.Any) return false;
        float ahead = MoveSpeed * _sense.LookAheadSeconds;
        for (int i = 1; i <= 3; i++)
        {
            if (_sense.Threat(runtime, position + direction * (ahead * i / 3f)) is not null) return true;
        }
        return false;
    }

    /// <summary>Of sixteen ways out, the one onto open ground that leaves the keeper's reach soonest, nearest the way it meant to go.</summary>
    private Vector3 Escape(Runtime runtime, Vector3 position, KeeperController keeper, Vector3 wanted)
    {
        var grid = runtime.Navigation.Grid;
        var from = Flat(keeper.Transform.Position);
        var best = Vector3.Normalize(Flat(position) - from + new Vector3(1e-3f, 0f, 0f));
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var step = position + d * 1.2f;
            if (grid is not null && !grid.IsWalkable(step)) continue;
            float score = Vector3.Distance(Flat(step), from) + 0.5f * Vector3.Dot(d, wanted);
            if (_sense.Threat(runtime, step) is not null) score -= 3f;
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    /// <summary>The corner to head for: the path's first corner is where the thief stood when it was planned.</summary>
    private Vector3? NextCorner(Vector3 position)
    {
        var corners = _path.Corners;
        while (_corner < corners.Count - 1 && Flat(corners[_corner] - position).Length() < 0.3f) _corner++;
        return _corner < corners.Count ? corners[_corner] : null;
    }

    private void Choose(Runtime runtime, PlayerController thief, double now)
    {
        var destination = _choice.Choose(runtime, _random, Power, thief.GetCurrentSizeBag(), thief.sizeBag, DropArea(runtime, thief));
        if (_choice.Item is { } picked) _lastPick = picked;
        SetTarget(destination, _choice.Item, home: _choice.Kind == DestinationKind.DropArea, now);
    }

    private void SetTarget(Vector3 target, ItemController? item, bool home, double now)
    {
        _target = target;
        _targetItem = item;
        _goingHome = home;
        _nextPlan = now;
        _lastProgressTime = now;
    }

    private void Arrived(double now)
    {
        _target = null;
        _targetItem = null;
        _goingHome = false;
        _waitUntil = now + (1f - Power / 100f);
    }

    /// <summary>As a bot decides it, by the item it picked last even when it has given that one up.</summary>
    private bool ShouldGoHome(PlayerController thief) =>
        ItemChoice.ShouldGoHome(Power, thief.GetCurrentSizeBag(), thief.sizeBag, _lastPick?.size ?? 0);

    private Vector3 DropArea(Runtime runtime, PlayerController thief)
    {
        _drops.Clear();
        runtime.FindAll(_drops);
        foreach (var d in _drops)
        {
            if (d.colorType == thief.colorType) return d.Transform.Position;
        }
        return thief.Transform.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
