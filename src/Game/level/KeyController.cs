using System.Numerics;
using Engine;

/// <summary>The key of a locked door: whoever touches it opens the door, and every item becomes reachable.</summary>
public class KeyController : Behaviour
{
    [Required] public DoorController doorController = null!;
    [Required] public UiText itemPickUpText = null!;
    private MeshRenderer? _meshRenderer;
    private readonly List<ItemController> _items = new();

    /// <summary>The colour of the thief who took the key; empty while it lies there.</summary>
    public ColorType? TakenBy { get; private set; }

    protected override void OnBegin()
    {
        _meshRenderer = Owner.GetBehaviourInChildren<MeshRenderer>();
        itemPickUpText.text = "DOOR UNLOCKED";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character")) return;
        TakenBy = other.Owner.GetBehaviour<PlayerController>()?.colorType;
        DisplayText();
        doorController.Unlock();
        ChangeReachState();
        Runtime.Destroy(Owner);
    }

    public void DisplayText()
    {
        var camera = Runtime.MainCamera();
        if (camera is not null)
        {
            var screen = camera.WorldToScreenPoint(Transform.Position);
            itemPickUpText.Transform.Position = new Vector3(screen.X, screen.Y, screen.Z);
        }
        itemPickUpText.GetBehaviour<Animator>()?.SetTrigger("Play");
    }

    public void ChangeReachState()
    {
        _items.Clear();
        Runtime.FindAll(_items);
        foreach (var item in _items) item.cantReach = false;
    }
}
