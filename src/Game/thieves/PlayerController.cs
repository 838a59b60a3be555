using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A thief, the player's or a bot's: its bag and load, walking under gravity, the bag gauge and label
/// tints of the player, and what ends its run (caught, falling, the result screens).
/// </summary>
public class PlayerController : Behaviour, IAnimationEventReceiver
{
    public TimerController? timerController;
    public UiSlider? sizeBagSlider;
    public Animator? policeCatch;
    [Required] public Transform positionHead = null!;
    [Required] public Transform thiefBag = null!;
    [NotSceneField] public List<ItemController> itemsStolen = new();
    public ColorType colorType;
    public bool isBot;
    public int sizeBag = 3;
    public float moveSpeed = 8f;
    private CharacterController? _characterController;
    private AIController? _aiController;
    private Animator? _animator;
    private float _gravity = -12f;
    private float _velocityY;
    private int _currentSizeBag;
    private UiText? _sizeBagLabel;
    private bool _isFalling;
    private readonly List<ItemController> _items = new();
    private readonly List<AIController> _bots = new();
    private Action? _afterCatch;

    public bool IsFalling => _isFalling;

    /// <summary>True from the first catch that counted.</summary>
    public bool IsCaught { get; private set; }

    /// <summary>Raised once per thief, at the first catch that counts, with what caught it (null when nothing said).</summary>
    public event Action<PlayerController, CatchSource?>? Caught;

    protected override void OnBegin()
    {
        _characterController = GetBehaviour<CharacterController>();
        _aiController = GetBehaviour<AIController>();
        _animator = GetBehaviour<Animator>();
        itemsStolen = new List<ItemController>();
        AddSizeBagIndicator();
    }

    protected override void OnUpdate()
    {
        if (IsStatic()) StopAIMoving();
    }

    public bool IsStatic() => !DataState.IsPlaying() || _isFalling;

    public void StopAIMoving()
    {
        if (isBot) _aiController?.StopMoving();
    }

    public void Move(Vector3 move, float velocity)
    {
        if (IsStatic())
        {
            SetVelocityAnimator(0f);
            return;
        }
        float dt = Time.DeltaTime;
        // No time, no move: while the game is paused the mover must not even nudge the thief out of a contact.
        if (dt <= 0f) return;
        _velocityY += dt * _gravity;
        var displacement = (move * (moveSpeed * velocity) + Vector3.UnitY * _velocityY) * dt;
        if (_characterController is null) return;
        _characterController.Move(displacement);
        if (_characterController.IsGrounded) _velocityY = 0f;
    }

    public void SetVelocityAnimator(float velocity) => _animator?.SetFloat("Velocity", velocity);

    public void StartLevel()
    {
        DataState.GameState = GameState.IN_GAME;
        timerController?.SetDuration(LevelHandlers.GetTimerByLevel()).Begin();
    }

    /// <summary>Places the gauge once, over the thief's spot on the screen.</summary>
    public void AddSizeBagIndicator()
    {
        if (sizeBagSlider is null) return;
        var camera = Runtime.MainCamera();
        if (camera is not null)
        {
            var p = Transform.Position;
            var screen = camera.WorldToScreenPoint(new Vector3(p.X, 4f, p.Z));
            sizeBagSlider.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
        RefreshSizeBagText();
    }

    public const string FullBagText = "FULL";

    public void RefreshSizeBagText()
    {
        if (isBot || sizeBagSlider is null) return;
        sizeBagSlider.value = (float)_currentSizeBag / sizeBag;
        RefreshSizeBagSliderColor();
        // The gauge's own label, when it has one, says it in numbers: "2/3", or "FULL".
        _sizeBagLabel ??= sizeBagSlider.Owner.GetBehaviourInChildren<UiText>();
        if (_sizeBagLabel is not null) _sizeBagLabel.text = BagLoadText(_currentSizeBag, sizeBag);
    }

    public static string BagLoadText(int load, int size) =>
        load >= size ? FullBagText : NumberText.OutOf(load, size);

    public void RefreshSizeBagSliderColor()
    {
        if (sizeBagSlider?.fill is null) return;
        sizeBagSlider.fill.color = GaugeColor(sizeBagSlider.value);
    }

    public static Color GaugeColor(float value) =>
        value <= 0.34f ? Color.FromBytes(0, 230, 0, 255)
        : value <= 0.67f ? Color.FromBytes(255, 255, 95, 255)
        : Color.FromBytes(255, 25, 25, 255);

    public bool CanSteal(ItemController item) => sizeBag >= _currentSizeBag + item.size;

    public void ItemStolen(ItemController itemStolen)
    {
        itemsStolen.Add(itemStolen);
        _currentSizeBag += itemStolen.size;
        float f = (float)_currentSizeBag / sizeBag;
        thiefBag.LocalScale = new Vector3(1f + f);
        RefreshSizeBagText();
        RefreshLabelContentColor();
    }

    public void RefreshLabelContentColor()
    {
        if (isBot) return;
        _items.Clear();
        Runtime.FindAll(_items);
        foreach (var item in _items)
        {
            if (!item.isPickup) item.RefreshLabelContentColor(false);
        }
        foreach (var item in _items)
        {
            if (sizeBag < _currentSizeBag + item.size) item.RefreshLabelContentColor(true);
        }
    }

    public void DropAllItems()
    {
        _currentSizeBag = 0;
        itemsStolen.Clear();
        thiefBag.LocalScale = Vector3.One;
        RefreshSizeBagText();
        RefreshLabelContentColor();
    }

    public void SetCurrentSizeBag(int sizeBag)
    {
        _currentSizeBag = sizeBag;
        RefreshSizeBagText();
    }

    public int GetCurrentSizeBag() => _currentSizeBag;

    // ---- what ends a run ---------------------------------------------------------------------

    /// <summary>Caught by a keeper, a laser or a view cone.</summary>
    public void Lose() => Lose(null);

    /// <summary>
    /// Caught by <paramref name="by"/>. Keepers walk and cones look in every game state, so a catch counts only
    /// while the level is being played: one on the menu, in the intro or after the result must not open the
    /// lose screen.
    /// </summary>
    public void Lose(CatchSource? by)
    {
        if (DataState.IsLoseMenu() || !DataState.IsPlaying()) return;
        if (!IsCaught)
        {
            IsCaught = true;
            Caught?.Invoke(this, by);
        }
        if (!isBot)
        {
            DataState.GameState = GameState.IS_LOSING;
            thiefBag.LocalScale = Vector3.One;
        }
        SetVelocityAnimator(0f);
        StopAIMoving();
        policeCatch?.SetTrigger("Play");
        // Caught, the thief goes limp where he stands until he is taken away.
        GetBehaviour<Ragdoll>()?.GoLimp(Transform.Forward * 2.5f);
        RunAfter(1.5f, _afterCatch ??= AfterCatch);
    }

    private void AfterCatch()
    {
        if (isBot)
        {
            Runtime.Destroy(Owner);
            return;
        }
        LoseMenuManager.Instance?.Lose();
        _bots.Clear();
        Runtime.FindAll(_bots);
        foreach (var bot in _bots) bot.StopMoving();
    }

    public void Fall()
    {
        if (_isFalling) return;
        _isFalling = true;
        _animator?.SetTrigger("Fall");
    }

    public void OnFall() => ThrowItemsStolen();

    public void OnEndFall() => _isFalling = false;

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (name == nameof(OnFall)) OnFall();
        else if (name == nameof(OnEndFall)) OnEndFall();
    }

    /// <summary>Scatters the loot as full-size copies that anyone may take again a second later.</summary>
    public void ThrowItemsStolen()
    {
        foreach (var item in itemsStolen)
        {
            if (item.Owner.IsDestroyed) continue;
            var copy = Runtime.Instantiate(item.Owner, positionHead.Position, item.Transform.Rotation);
            copy.Transform.LocalScale = Vector3.One;
            var body = copy.GetBehaviour<RigidBody>() ?? copy.AddBehaviour<RigidBody>();
            body.constraints = RigidBodyConstraints.FreezeRotation;
            body.isKinematic = false;
            body.mass = 100f;
            body.drag = 5f;
            body.Velocity = new Vector3(10f, 0f, 10f);
            copy.Transform.MoveYTo(0f, 0.25f);
            copy.Layer = Runtime.LayerNames.NameToLayer("ItemFallen");
            var copiedItem = copy.GetBehaviour<ItemController>()!;
            // The copy settles on its own clock, so a thief removed meanwhile cannot leave it untakeable.
            copiedItem.RunAfter(1f, copiedItem.Settle);
            copiedItem.Throw(this);
        }
        DropAllItems();
    }

    public IEnumerator DisplayWinMenu(float delay, int value)
    {
        yield return Wait.Seconds(delay);
        WinMenuManager.Instance?.Win(value);
    }

    public IEnumerator DisplayLoseMenu(float delay)
    {
        yield return Wait.Seconds(delay);
        LoseMenuManager.Instance?.Lose();
    }

    /// <summary>A timed routine that waits <paramref name="delay"/> seconds of game time, then runs <paramref name="action"/> once. The behaviour's own waits run the same way through <see cref="Behaviour.RunAfter"/>, which needs no iterator.</summary>
    public IEnumerator DelayTask(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
