using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A bot's brain: picks an item by its strength, walks there with its navigation agent, and heads to its
/// own drop area when its bag is full enough. Strength (1 to 100) sets the hesitation, the sizes it
/// prefers and when it unloads.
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
    private readonly List<ItemController> _items = new();
    private readonly List<ItemController> _candidates = new();
    private readonly List<ItemController> _priority = new();
    private readonly List<DropAreaController> _dropAreas = new();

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
        if (agent is not null && !float.IsPositiveInfinity(agent.remainingDistance) && agent.IsPathComplete && agent.remainingDistance == 0f)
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
        int load = _playerController.GetCurrentSizeBag();
        int capacity = _playerController.sizeBag;
        if (load >= capacity || (power <= 25 && load >= 1)) return GetDropAreaPosition();
        _items.Clear();
        Runtime.FindAll(_items);
        _candidates.Clear();
        foreach (var item in _items)
        {
            if (!item.isPickup && capacity >= load + item.size && !item.cantReach) _candidates.Add(item);
        }
        if (_candidates.Count == 0)
        {
            var key = Runtime.FindFirst<KeyController>();
            return key is not null ? key.Transform.Position : GetDropAreaPosition();
        }
        int first = power <= 25 ? 1 : power > 66 ? 3 : 2;
        var preferred = GetPriorityItems(_candidates, first, 0);
        if (preferred is null || preferred.Count == 0) return GetDropAreaPosition();
        _currentItemSearch = preferred[Runtime.Random.Range(0, preferred.Count)];
        return _currentItemSearch.Transform.Position;
    }

    /// <summary>The items of the first preferred size present, trying at most four sizes of the cycle.</summary>
    public List<ItemController>? GetPriorityItems(List<ItemController> items, int priority, int count)
    {
        while (true)
        {
            _priority.Clear();
            foreach (var item in items)
            {
                if (item.size == priority) _priority.Add(item);
            }
            if (_priority.Count > 0) return _priority;
            if (count > 2) return null;
            count++;
            priority = GetNextPriority(priority);
        }
    }

    public static int GetNextPriority(int priority) => priority switch
    {
        1 => 2,
        2 => 3,
        _ => 1,
    };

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
        StartRoutine(DelayTask(1f - power / 100f, () =>
        {
            _navMeshAgent?.SetDestination(destination);
            isGoToDestinationRunning = false;
        }));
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

    private bool ShouldGoHome()
    {
        int load = _playerController.GetCurrentSizeBag();
        int capacity = _playerController.sizeBag;
        if (power <= 25) return load >= 1;
        if (power <= 66) return load >= capacity;
        if (power <= 100) return load + (_currentItemSearch?.size ?? 0) >= capacity;
        return false;
    }

    public IEnumerator DelayTask(float duration, Action action)
    {
        yield return Wait.Seconds(duration);
        action();
    }
}
