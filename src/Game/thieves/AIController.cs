using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A bot's brain: picks an item by its strength, walks there with its navigation agent, and heads to its
/// own drop area when its bag is full enough. Strength (1 to 100) sets the hesitation, the sizes it
/// prefers and when it unloads; the rules themselves are <see cref="ItemChoice"/>'s.
/// </summary>
public class AIController : Behaviour
{
    public int power = 50;
    private NavAgent? _navMeshAgent;
    private PlayerController _playerController = null!;
    private DropAreaController? _dropAreaController;
    private float _velocity;
    [NotSceneField] public bool isGoToDestinationRunning;
    private ItemController? _currentItemSearch;
    private readonly ItemChoice _choice = new();
    private readonly List<DropAreaController> _dropAreas = new();
    private Vector3 _pendingDestination;
    private Action? _setPendingDestination;

    public ItemController? CurrentItemSearch => _currentItemSearch;
    public NavAgent? Agent => _navMeshAgent;

    protected override void OnBegin()
    {
        _navMeshAgent = GetBehaviour<NavAgent>();
        _playerController = GetBehaviour<PlayerController>()!;
        _dropAreas.Clear();
        Runtime.FindAll(_dropAreas);
        foreach (var area in _dropAreas)
        {
            if (area.colorType == _playerController.colorType) { _dropAreaController = area; break; }
        }
        _navMeshAgent?.SetDestination(GetDestinationItemStolen());
    }

    protected override void OnUpdate()
    {
        if (_playerController.IsStatic())
        {
            StopMoving();
            return;
        }
        var agent = _navMeshAgent;
        // While a delayed change is pending a new pick would be thrown away: choose only when one can start.
        if (!isGoToDestinationRunning && agent is not null && !float.IsPositiveInfinity(agent.remainingDistance) && agent.IsPathComplete && agent.remainingDistance == 0f)
        {
            GoToDestination(GetDestinationItemStolen(), true);
        }
        if (agent is not null && agent.velocity.Length() > 0.2f)
        {
            if (_velocity < 1f) _velocity += 2.5f * Time.DeltaTime;
            else _velocity = 1f;
            _playerController.SetVelocityAnimator(_velocity);
        }
        else
        {
            _playerController.SetVelocityAnimator(0f);
        }
    }

    public Vector3 GetDestinationItemStolen()
    {
        var destination = _choice.Choose(Runtime, Runtime.Random, power, _playerController.GetCurrentSizeBag(), _playerController.sizeBag, GetDropAreaPosition());
        if (_choice.Item is { } picked) _currentItemSearch = picked;
        return destination;
    }

    /// <summary>The items of the first preferred size present, trying at most four sizes of the cycle.</summary>
    public List<ItemController>? GetPriorityItems(List<ItemController> items, int priority, int count) =>
        _choice.GetPriorityItems(items, priority, count);

    public static int GetNextPriority(int priority) => ItemChoice.GetNextPriority(priority);

    public Vector3 GetDropAreaPosition() => _dropAreaController?.Transform.Position ?? Transform.Position;

    public void GoToDestination(Vector3 destination, bool delay)
    {
        if (!delay)
        {
            _navMeshAgent?.SetDestination(destination);
            return;
        }
        if (isGoToDestinationRunning) return;
        isGoToDestinationRunning = true;
        // The destination waits in a field, so that no closure is made per call.
        _pendingDestination = destination;
        RunAfter(1f - power / 100f, _setPendingDestination ??= SetPendingDestination);
    }

    private void SetPendingDestination()
    {
        _navMeshAgent?.SetDestination(_pendingDestination);
        isGoToDestinationRunning = false;
    }

    public void StopMoving()
    {
        GoToDestination(Transform.Position, false);
        _playerController.SetVelocityAnimator(0f);
    }

    public void OnItemStolen(ItemController item)
    {
        if (ShouldGoHome()) GoToDestination(GetDropAreaPosition(), true);
    }

    private bool ShouldGoHome() =>
        ItemChoice.ShouldGoHome(power, _playerController.GetCurrentSizeBag(), _playerController.sizeBag, _currentItemSearch?.size ?? 0);

    /// <summary>A timed routine that waits <paramref name="duration"/> seconds of game time, then runs <paramref name="action"/> once. The behaviour's own waits run the same way through <see cref="Behaviour.RunAfter"/>, which needs no iterator.</summary>
    public IEnumerator DelayTask(float duration, Action action)
    {
        yield return Wait.Seconds(duration);
        action();
    }
}
