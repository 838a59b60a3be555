using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>A stealable item: taken on contact when it fits in the thief's bag, a wobble when it does not.</summary>
public class ItemController : Behaviour
{
    public const string SmokePath = "Prefabs/UI/Smoke";

    /// <summary>How long a take's puff of smoke stays out.</summary>
    public const float SmokeSeconds = 2f;

    /// <summary>Puffs made as the level loads: about as many as takes can overlap (four thieves, two seconds each).</summary>
    public const int SmokesAtOnce = 6;

    /// <summary>The child that draws the item, the part that wobbles at a refusal.</summary>
    public const string ModelName = "Model";

    public bool isPickup;
    [Required] public LabelContent labelContent = null!;
    public bool cantReach;
    public ItemType itemType;
    [Bounds(0, 100)] public int size;
    [Bounds(0, 1_000_000)] public float value;
    private bool _smokeLoaded;
    private bool _canPunchScale = true;
    private Action? _allowPunchScale;
    private Action? _settle;
    private CashAreaController? _bankArea;
    private int _bankCash;
    private readonly Color _defaultColor = Color.FromBytes(0, 230, 0, 150);
    private readonly Color _failedColor = Color.FromBytes(255, 25, 25, 100);
    private readonly Color _defaultBorderColor = Color.FromBytes(164, 255, 146, 150);
    private readonly Color _failedBorderColor = Color.FromBytes(250, 145, 145, 100);
    // Room for an item's few volumes from the start: the first take fills the list in play.
    private readonly List<Collider> _colliders = new(4);

    public bool CanPunchScale => _canPunchScale;

    /// <summary>How far around its volume a walker looks for a place to stand when the item is asked where to walk.</summary>
    public const float ReachSearch = 2f;

    /// <summary>
    /// Where a walker should go to take the item: the item's own body is solid, so this is the open floor
    /// nearest to the middle of the volume that takes it (its trigger) from which a thief's capsule reaches
    /// into that volume. For a picture on a wall or a cup on a counter the volume lies before the item, so
    /// the place is found on the room's side. Without a walkable grid, or with no such place, it is the
    /// volume's middle.
    /// </summary>
    public Vector3 ReachPoint
    {
        get
        {
            var volume = TakingVolume;
            var middle = volume is null ? Transform.Position : volume.Transform.TransformPoint(volume.center);
            if (volume is not BoxCollider box || Runtime.Navigation.Grid is not { } grid) return middle;
            float reach = Runtime.Navigation.AgentRadius - 0.05f;
            if (grid.IsWalkable(middle) && Touches(box, middle, reach)) return middle;
            var (cx, cz) = grid.WorldToCell(middle);
            int span = (int)MathF.Ceiling(ReachSearch / grid.CellSize);
            float best = float.MaxValue;
            var found = middle;
            for (int z = cz - span; z <= cz + span; z++)
            {
                for (int x = cx - span; x <= cx + span; x++)
                {
                    if (!grid.IsWalkable(x, z)) continue;
                    var at = grid.CellToWorld(x, z, middle.Y);
                    float d = Vector3.DistanceSquared(at, middle);
                    if (d >= best || !Touches(box, at, reach)) continue;
                    best = d;
                    found = at;
                }
            }
            return found;
        }
    }

    /// <summary>Whether an upright capsule of <paramref name="radius"/> standing at <paramref name="point"/> reaches into the box, seen from above.</summary>
    public static bool Touches(BoxCollider box, Vector3 point, float radius)
    {
        var local = box.Transform.InverseTransformPoint(point) - box.center;
        var half = box.size / 2f;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return MathF.Sqrt(dx * dx + dz * dz) * MathF.Abs(box.Transform.LossyScale.X) < radius;
    }

    /// <summary>The item's own trigger, the one thieves walk into.</summary>
    public Collider? TakingVolume
    {
        get
        {
            // By index: asked on every choice of an item, and a foreach over the list would box its enumerator.
            var behaviours = Owner.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is Collider { isTrigger: true } c) return c;
            }
            return null;
        }
    }

    protected override void OnBegin()
    {
        // The template is read and checked once; takes spawn copies of it.
        Runtime.Scenes.LoadPrefab(SmokePath);
        Runtime.Pool.Prewarm(SmokePath, SmokesAtOnce);
        _smokeLoaded = true;
        var sizeMarker = Owner.GetBehaviourInChildren<SizeText>();
        if (sizeMarker?.GetBehaviour<WorldText>() is { } sizeLabel) sizeLabel.text = NumberText.Of(size);
        var valueMarker = Owner.GetBehaviourInChildren<ValueText>();
        if (valueMarker?.GetBehaviour<WorldText>() is { } valueLabel) valueLabel.text = string.Format(CultureInfo.InvariantCulture, "{0} $", FormatValue(value));
    }

    /// <summary>The general number form: at most seven significant digits, no point for a whole number.</summary>
    public static string FormatValue(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character")) return;
        if (Owner.Layer == Runtime.LayerNames.NameToLayer("ItemFallen")) return;
        var thief = other.Owner.GetBehaviour<PlayerController>();
        if (thief is null) return;
        if (!thief.CanSteal(this))
        {
            CantSteal(thief);
            return;
        }
        Steal(thief);
        if (thief.isBot) thief.GetBehaviour<AIController>()?.OnItemStolen(this);
    }

    public void Steal(PlayerController playerController)
    {
        isPickup = true;
        if (_smokeLoaded)
        {
            // Puffs come from the level's pool: one made for an earlier take is used again once it has faded.
            var smoke = Runtime.Pool.Take(SmokePath, Transform.Position, Quaternion.Identity);
            Runtime.Pool.Rest(smoke, SmokeSeconds);
            smoke.GetBehaviourInChildren<ParticleEffect>()?.Play();
        }
        playerController.ItemStolen(this);
        DisableColliders();
        labelContent.Owner.SetActive(false);
        Transform.MoveTo(playerController.positionHead.Position, 0.25f);
        Transform.ScaleTo(0f, 0.5f);
    }

    public const string TooBigText = "TOO BIG";
    private static readonly Vector3 TooBigOffset = new(0f, 1.6f, 0f);
    private static readonly Color TooBigColor = Color.FromBytes(255, 90, 90);
    private static readonly Color TooBigOutline = Color.FromBytes(90, 14, 24);

    public void CantSteal(PlayerController playerController)
    {
        if (!_canPunchScale) return;
        if (!playerController.isBot)
        {
            VibrateHelper.Vibrate(100);
            // The wobble says no; the words say why.
            FloatingText.Spawn(Runtime, Transform.Position + TooBigOffset, TooBigText, TooBigColor, TooBigOutline, 0.42f);
        }
        _canPunchScale = false;
        // The drawn item wobbles, not its volumes: a solid body that swelled would shove the thief, and a
        // trigger that shrank and grew would let him walk in again and again.
        var model = Owner.Find(ModelName)?.Transform ?? Transform;
        model.PunchScale(new Vector3(0.25f), 0.5f, 10, 5f);
        RunAfter(1f, _allowPunchScale ??= AllowPunchScale);
    }

    private void AllowPunchScale() => _canPunchScale = true;

    /// <summary>A timed routine that waits <paramref name="duration"/> seconds of game time, then runs <paramref name="action"/> once. The behaviour's own waits run the same way through <see cref="Behaviour.RunAfter"/>, which needs no iterator.</summary>
    public IEnumerator DelayTask(float duration, Action action)
    {
        yield return Wait.Seconds(duration);
        action();
    }

    /// <summary>Readies the item's flight into <paramref name="area"/>: <paramref name="cash"/> counts there when it lands (<see cref="Landed"/>).</summary>
    public void BankIn(CashAreaController area, int cash)
    {
        _bankArea = area;
        _bankCash = cash;
    }

    /// <summary>The end of an item's flight: its cash counts and it shrinks away. One action serves every flight.</summary>
    public static readonly Action<Transform> Landed = static t => t.Owner.GetBehaviour<ItemController>()?.Land();

    private void Land()
    {
        _bankArea?.IncreaseCash(_bankCash);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>A second after a fall threw it: takeable again, and it stays where it slid to.</summary>
    public Action Settle => _settle ??= SettleAfterThrow;

    private void SettleAfterThrow()
    {
        Owner.Layer = Runtime.LayerNames.NameToLayer("ItemStolen");
        if (GetBehaviour<RigidBody>() is { } body) body.constraints = RigidBodyConstraints.FreezeAll;
    }

    public void DisableColliders() => SetColliders(false);

    public void EnableColliders() => SetColliders(true);

    private void SetColliders(bool on)
    {
        _colliders.Clear();
        Owner.GetBehavioursInChildren(_colliders);
        foreach (var c in _colliders) c.Enabled = on;
    }

    public void Throw(PlayerController parentPlayer)
    {
        EnableColliders();
        isPickup = false;
        labelContent.Owner.SetActive(true);
    }

    public void RefreshLabelContentColor(bool isFailed)
    {
        labelContent.contentSpriteRenderer.color = isFailed ? _failedColor : _defaultColor;
        labelContent.borderSpriteRenderer.color = isFailed ? _failedBorderColor : _defaultBorderColor;
    }
}
