using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>A stealable item: taken on contact when it fits in the thief's bag, a wobble when it does not.</summary>
public class ItemController : Behaviour
{
    public const string SmokePath = "Prefabs/UI/Smoke";

    public bool isPickup;
    [Required] public LabelContent labelContent = null!;
    public bool cantReach;
    public ItemType itemType;
    [Bounds(0, 100)] public int size;
    [Bounds(0, 1_000_000)] public float value;
    private bool _smokeLoaded;
    private bool _canPunchScale = true;
    private readonly Color _defaultColor = Color.FromBytes(0, 230, 0, 150);
    private readonly Color _failedColor = Color.FromBytes(255, 25, 25, 100);
    private readonly Color _defaultBorderColor = Color.FromBytes(164, 255, 146, 150);
    private readonly Color _failedBorderColor = Color.FromBytes(250, 145, 145, 100);
    private readonly List<Collider> _colliders = new();

    public bool CanPunchScale => _canPunchScale;

    protected override void OnBegin()
    {
        // The template is read and checked once; each take spawns a fresh copy of it.
        Runtime.Scenes.LoadPrefab(SmokePath);
        _smokeLoaded = true;
        var sizeMarker = Owner.GetBehaviourInChildren<SizeText>();
        if (sizeMarker?.GetBehaviour<WorldText>() is { } sizeLabel) sizeLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}", size);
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
            var smoke = Runtime.Instantiate(SmokePath, Transform.Position, Quaternion.Identity);
            smoke.AddBehaviour<DestroyObject>().duration = 2f;
            smoke.GetBehaviourInChildren<ParticleEffect>()?.Play();
        }
        playerController.ItemStolen(this);
        DisableColliders();
        labelContent.Owner.SetActive(false);
        Transform.TweenPosition(playerController.positionHead.Position, 0.25f);
        Transform.TweenScale(0f, 0.5f);
    }

    public void CantSteal(PlayerController playerController)
    {
        if (!_canPunchScale) return;
        if (!playerController.isBot) VibrateHelper.Vibrate(100);
        _canPunchScale = false;
        Transform.TweenPunchScale(new Vector3(0.25f), 0.5f, 10, 5f);
        StartRoutine(DelayTask(1f, () => _canPunchScale = true));
    }

    public IEnumerator DelayTask(float duration, Action action)
    {
        yield return Wait.Seconds(duration);
        action();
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
