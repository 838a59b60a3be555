using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Where a thief of its colour unloads: each item flies to the cash area and counts there.</summary>
public class DropAreaController : Behaviour
{
    public ColorType colorType;
    [NotSceneField] public List<ItemController> itemsDropped = new();
    [Required] public CashAreaController cashArea = null!;
    private readonly List<PlayerController> _dropping = new();
    private static readonly WaitSeconds BetweenItems = Wait.Seconds(0.35f);

    /// <summary>Whether a drop of <paramref name="thief"/> runs here now.</summary>
    public bool IsDropping(PlayerController thief) => _dropping.Contains(thief);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character")) return;
        var thief = other.Owner.GetBehaviour<PlayerController>();
        if (thief is null || thief.colorType != colorType) return;
        // Walking out and in again mid-drop must not bank the same items a second time.
        if (IsDropping(thief)) return;
        itemsDropped = thief.itemsStolen;
        StartDrop(thief);
    }

    /// <summary>
    /// Unloads the thief item by item; each item leaves his list as it leaves his bag, so it is banked once and
    /// a fall mid-drop scatters only what is still in the bag. The list is the thief's own and can change during
    /// the pauses (he takes another item, or falls): the walk stops at the first step that finds it changed,
    /// without the final emptying, and it never touches a thief that has been removed.
    /// </summary>
    public IEnumerator DropAllItems(PlayerController playerController)
    {
        var drop = new Drop(this);
        drop.Begin(playerController);
        return drop;
    }

    private Drop? _drop;
    private RoutineHandle _dropRunning;

    /// <summary>Runs <see cref="DropAllItems"/> on the kept body, or on a new one while another drop still runs here.</summary>
    private void StartDrop(PlayerController thief)
    {
        if (_drop is null || _dropRunning.IsRunning) _drop = new Drop(this);
        _drop.Begin(thief);
        _dropRunning = StartRoutine(_drop);
    }

    /// <summary>The drop as a routine body, written out rather than as an iterator so that one can be run again.</summary>
    private sealed class Drop(DropAreaController area) : IEnumerator
    {
        private PlayerController _thief = null!;
        private List<ItemController> _list = null!;
        private int _remaining;
        private int _state;

        public void Begin(PlayerController thief)
        {
            _thief = thief;
            _state = 0;
            Current = null;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    area._dropping.Add(_thief);
                    _list = _thief.itemsStolen;
                    _remaining = _list.Count;
                    break;
                case 1:
                    break;
                default:
                    return false;
            }
            if (_remaining > 0)
            {
                if (Changed(_thief, _list, _remaining))
                {
                    area._dropping.Remove(_thief);
                    return End();
                }
                var item = _list[0];
                _list.RemoveAt(0);
                _remaining--;
                if (!_thief.isBot) VibrateHelper.Vibrate(100);
                if (!item.Owner.IsDestroyed) area.FlyToCashArea(item, _thief.positionHead.Position);
                _thief.SetCurrentSizeBag(Math.Max(0, _thief.GetCurrentSizeBag() - item.size));
                Current = BetweenItems;
                _state = 1;
                return true;
            }
            area._dropping.Remove(_thief);
            if (!Changed(_thief, _list, 0)) _thief.DropAllItems();
            return End();
        }

        private bool End()
        {
            _state = 2;
            Current = null;
            _thief = null!;
            _list = null!;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The taken item itself, shrunk out of sight since it was taken, comes out of the thief's head at full size
    /// and flies to the cash area, where its value counts and it shrinks away again. It is banked and never
    /// taken again, so no copy of it is needed; the flight's tween is the runner's own and its end the item's.
    /// </summary>
    private void FlyToCashArea(ItemController item, Vector3 from)
    {
        var flier = item.Owner;
        // What is left of the take's shrinking must not fight the flight.
        Runtime.Tweens.Kill(flier);
        var t = flier.Transform;
        t.Position = from;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        item.BankIn(cashArea, (int)item.value);
        t.MoveTo(cashArea.GetCenterPosition(), 0.5f, ItemController.Landed);
    }

    private static bool Changed(PlayerController thief, List<ItemController> list, int expectedCount) =>
        Gone(thief) || !ReferenceEquals(list, thief.itemsStolen) || list.Count != expectedCount;

    private static bool Gone(PlayerController thief) => thief.Owner.IsDestroyRequested || thief.Owner.IsDestroyed;
}
