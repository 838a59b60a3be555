using System.Collections;
using System.Globalization;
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

    protected override void OnBegin()
    {
        Runtime.Scenes.LoadPrefab(PilePath);
        _cashPrefabLoaded = true;
        _cashText = Owner.GetBehaviourInChildren<WorldText>();
        _animator = GetBehaviour<Animator>();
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
        FloatingText.Spawn(Runtime, GetCenterPosition() + new Vector3(0f, 1.5f, 0f), string.Format(CultureInfo.InvariantCulture, "+{0}$", added), LandedColor, LandedOutline);
        StopRoutine(CountUpRoutine);
        StartRoutine(CountUp(before, _cash), CountUpRoutine);
    }

    // A few steps rather than every frame: each shown number is a new string.
    private const int CountUpSteps = 8;

    private IEnumerator CountUp(int from, int to)
    {
        int shown = -1;
        for (float t = 0f; t < CountUpSeconds; t += Time.DeltaTime)
        {
            int step = (int)(t / CountUpSeconds * CountUpSteps);
            if (step != shown)
            {
                shown = step;
                SetCashText(from + (int)((long)(to - from) * step / CountUpSteps));
            }
            yield return null;
        }
        SetCashText(to);
    }

    /// <summary>
    /// One pile per 15 cash, up to 144, laid out in 12 layers of 4 rows of 3 from the bottom up. The heap keeps
    /// the piles it has made: a drop adds the missing ones on top and hides any above a smaller total, so the
    /// piles and their colliders are made once, not again at every drop.
    /// </summary>
    public void DisplayCash(int amountMoney)
    {
        SpawnSmoke();
        if (!_cashPrefabLoaded) return;
        int piles = PileCount(amountMoney);
        for (int i = 0; i < _piles.Count; i++) _piles[i].SetActive(i < piles);
        var origin = Transform.Position;
        for (int i = _piles.Count; i < piles; i++)
        {
            _piles.Add(Runtime.Instantiate(PilePath, origin + PileOffset(i), Quaternion.Identity, cashContainer));
        }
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
        if (_cashText is not null) _cashText.text = string.Format(CultureInfo.InvariantCulture, "{0}$", amount);
    }

    public void RemoveAllCash()
    {
        for (int i = 0; i < cashContainer.ChildCount; i++) Runtime.Destroy(cashContainer.GetChild(i).Owner);
        _piles.Clear();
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
            if (r.Owner.IsDestroyRequested || r.Owner.GetBehaviour<RigidBody>() is not null) continue;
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
