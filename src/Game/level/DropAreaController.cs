using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Where a thief of its colour unloads: each item flies to the cash area and counts there.</summary>
public class DropAreaController : Behaviour
{
    public ColorType colorType;
    [NotSceneField] public List<ItemController> itemsDropped = new();
    [Required] public CashAreaController cashArea = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character")) return;
        var thief = other.Owner.GetBehaviour<PlayerController>();
        if (thief is null || thief.colorType != colorType) return;
        itemsDropped = thief.itemsStolen;
        StartRoutine(DropAllItems(thief));
    }

    /// <summary>
    /// Unloads the thief item by item. The list is the thief's own and can change during the pauses (he
    /// takes another item, or an earlier drop empties it): the walk stops at the first step that finds it
    /// changed, without the final emptying, and it never touches a thief that has been removed.
    /// </summary>
    public IEnumerator DropAllItems(PlayerController playerController)
    {
        var list = playerController.itemsStolen;
        int expectedCount = list.Count;
        for (int i = 0; i < expectedCount; i++)
        {
            if (Gone(playerController) || !ReferenceEquals(list, playerController.itemsStolen) || list.Count != expectedCount) yield break;
            var item = list[i];
            if (!playerController.isBot) VibrateHelper.Vibrate(100);
            if (!item.Owner.IsDestroyed)
            {
                var copy = Runtime.Instantiate(item.Owner, playerController.positionHead.Position, Quaternion.Identity);
                copy.Transform.LocalScale = Vector3.One;
                int cash = (int)item.value;
                var area = cashArea;
                copy.Transform.TweenPosition(area.GetCenterPosition(), 0.5f).OnComplete(() =>
                {
                    area.IncreaseCash(cash);
                    Runtime.Destroy(copy);
                });
            }
            playerController.SetCurrentSizeBag(playerController.GetCurrentSizeBag() - item.size);
            yield return Wait.Seconds(0.35f);
        }
        if (Gone(playerController) || !ReferenceEquals(list, playerController.itemsStolen) || list.Count != expectedCount) yield break;
        playerController.DropAllItems();
    }

    private static bool Gone(PlayerController thief) => thief.Owner.IsDestroyRequested || thief.Owner.IsDestroyed;
}
