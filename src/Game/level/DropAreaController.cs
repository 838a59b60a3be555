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
        StartRoutine(DropAllItems(thief));
    }

    /// <summary>
    /// Unloads the thief item by item; each item leaves his list as it leaves his bag, so it is banked once and
    /// a fall mid-drop scatters only what is still in the bag. The list is the thief's own and can change during
    /// the pauses (he takes another item, or falls): the walk stops at the first step that finds it changed,
    /// without the final emptying, and it never touches a thief that has been removed.
    /// </summary>
    public IEnumerator DropAllItems(PlayerController playerController)
    {
        _dropping.Add(playerController);
        var list = playerController.itemsStolen;
        int remaining = list.Count;
        while (remaining > 0)
        {
            if (Changed(playerController, list, remaining))
            {
                _dropping.Remove(playerController);
                yield break;
            }
            var item = list[0];
            list.RemoveAt(0);
            remaining--;
            if (!playerController.isBot) VibrateHelper.Vibrate(100);
            if (!item.Owner.IsDestroyed) FlyToCashArea(item, playerController.positionHead.Position);
            playerController.SetCurrentSizeBag(Math.Max(0, playerController.GetCurrentSizeBag() - item.size));
            yield return BetweenItems;
        }
        _dropping.Remove(playerController);
        if (Changed(playerController, list, 0)) yield break;
        playerController.DropAllItems();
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
