using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Counts the cash of one colour, shows it as a text and a heap of piles, and takes the level's result.</summary>
public class CashAreaController : Behaviour
{
    public const string PilePath = "Prefabs/PileOfCash";
    public const int MaxPiles = 144;
    public const int CashPerPile = 15;

    [Required] public PlayerController playerController = null!;
    [Required] public Transform cashContainer = null!;
    public ColorType colorType;
    public ParticleEffect? smoke;
    public ParticleEffect? confetti;
    private Animator? _animator;
    private bool _cashPrefabLoaded;
    private WorldText? _cashText;
    private int _cash;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<SceneObject> _piles = new();
    private readonly List<Behaviour> _pileParts = new();
    private int _shownPiles;

    protected override void OnBegin()
    {
        Runtime.Scenes.LoadPrefab(PilePath);
        _cashPrefabLoaded = true;
        _cashText = Owner.GetBehaviourInChildren<WorldText>();
        _animator = GetBehaviour<Animator>();
        MakePiles();
        FloatingText.Prewarm(Runtime);
    }

    /// <summary>
    /// The whole heap is made as the level loads, every pile switched off (drawn by nothing, solid for nothing)
    /// until cash shows it: a drop in play then makes no objects.
    /// </summary>
    private void MakePiles()
    {
        var origin = Transform.Position;
        for (int i = _piles.Count; i < MaxPiles; i++)
        {
            var pile = Runtime.Instantiate(PilePath, origin + PileOffset(i), Quaternion.Identity, cashContainer);
            _piles.Add(pile);
            Show(pile, false);
        }
    }

    public const float CountUpSeconds = 0.4f;
    private const string CountUpRoutine = "CountUp";
    private static readonly Color LandedColor = Color.FromBytes(255, 210, 63);
    private static readonly Color LandedOutline = Color.FromBytes(58, 31, 92);

    public void IncreaseCash(int amount)
    {
        if (!DataState.IsPlaying()) return;
        int before = _cash;
        // Saturates: a house with absurd item values tops out rather than wrapping to negative cash.
        _cash = int.CreateSaturating((long)_cash + amount);
        DisplayCash(_cash);
        SetCashText(_cash);
        ShowLanded(before, _cash - before);
    }

    /// <summary>"+N$" rises over the heap and the label counts up to the new total in a moment.</summary>
    private void ShowLanded(int before, int added)
    {
        if (added <= 0) return;
        FloatingText.Spawn(Runtime, GetCenterPosition() + new Vector3(0f, 1.5f, 0f), NumberText.PlusDollars(added), LandedColor, LandedOutline);
        StopRoutine(CountUpRoutine);
        // The count is kept and run again: the one before has just been stopped.
        if (_countUp is null || _counting.IsRunning) _countUp = new CountUp(this);
        _countUp.Begin(before, _cash);
        _counting = StartRoutine(_countUp, CountUpRoutine);
    }

    // A few steps rather than every frame: the label is redrawn only when its number changes.
    private const int CountUpSteps = 8;

    private CountUp? _countUp;
    private RoutineHandle _counting;

    /// <summary>The label's count from one total to the next, a step a frame over <see cref="CountUpSeconds"/>, then exactly the new total.</summary>
    private sealed class CountUp(CashAreaController area) : TimedRoutineBody(area)
    {
        private int _from;
        private int _to;
        private int _shown;

        public void Begin(int from, int to)
        {
            _from = from;
            _to = to;
            Restart(CountUpSeconds);
        }

        protected override void OnStart() => _shown = -1;

        protected override void OnStep(float progress)
        {
            int step = (int)(progress * CountUpSteps);
            if (step == _shown) return;
            _shown = step;
            area.SetCashText(_from + (int)((long)(_to - _from) * step / CountUpSteps));
        }

        protected override void OnEnd() => area.SetCashText(_to);
    }

    /// <summary>
    /// One pile per 15 cash, up to 144, laid out in 12 layers of 4 rows of 3 from the bottom up. The piles are
    /// made once and kept: a drop switches on the ones its cash adds, and a smaller total switches off those
    /// above it.
    /// </summary>
    public void DisplayCash(int amountMoney)
    {
        SpawnSmoke();
        if (!_cashPrefabLoaded) return;
        int piles = Math.Min(PileCount(amountMoney), _piles.Count);
        for (int i = piles; i < _shownPiles; i++) Show(_piles[i], false);
        for (int i = _shownPiles; i < piles; i++) Show(_piles[i], true);
        _shownPiles = piles;
    }

    /// <summary>Switches a pile's behaviours on or off; the object itself stays active, so it never waits to begin again.</summary>
    private void Show(SceneObject pile, bool shown)
    {
        _pileParts.Clear();
        pile.GetBehavioursInChildren(_pileParts, includeInactive: true);
        foreach (var part in _pileParts) part.Enabled = shown;
        _pileParts.Clear();
    }

    /// <summary>Where the pile of this index stands from the area's origin: three to a row, four rows to a layer.</summary>
    public static Vector3 PileOffset(int index)
    {
        int layer = index / 12, row = index % 12 / 3, column = index % 3;
        return new Vector3(column * 1f, layer * 0.25f, row * -0.5f);
    }

    public static int PileCount(int amountMoney) => amountMoney < 2175 ? amountMoney / CashPerPile : MaxPiles;

    public void SetCashText(int amount)
    {
        if (_cashText is not null) _cashText.text = NumberText.Dollars(amount);
    }

    /// <summary>Switches every pile off; they stay made for the next cash.</summary>
    public void RemoveAllCash()
    {
        for (int i = 0; i < _shownPiles; i++) Show(_piles[i], false);
        _shownPiles = 0;
    }

    public void SpawnSmoke() => smoke?.Play();

    public Vector3 GetCenterPosition() => Transform.Position + new Vector3(1f, 0f, 0f);

    public int GetCashValue() => _cash;

    public void Win(bool isPlayer)
    {
        // The count-up is for the eye during play; the result shows the whole total.
        StopRoutine(CountUpRoutine);
        SetCashText(_cash);
        if (isPlayer) StartRoutine(playerController.DisplayWinMenu(1f, _cash));
        confetti?.Play();
    }

    public void Lose(bool isPlayer)
    {
        if (isPlayer) StartRoutine(playerController.DisplayLoseMenu(1f));
        _animator?.SetTrigger("Play");
        _renderers.Clear();
        cashContainer.Owner.GetBehavioursInChildren(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.Enabled || r.Owner.IsDestroyRequested || r.Owner.GetBehaviour<RigidBody>() is not null) continue;
            r.Owner.AddBehaviour<RigidBody>();
        }
        ResetMoney();
    }

    public void ResetMoney()
    {
        StopRoutine(CountUpRoutine);
        if (_cashText is not null) _cashText.text = "0$";
    }
}
