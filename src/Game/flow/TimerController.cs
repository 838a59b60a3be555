using System.Collections;
using System.Numerics;
using Engine;

/// <summary>The level countdown: one number per second, red flashes in the last nine, the end of play at zero.</summary>
public class TimerController : Behaviour
{
    [Required] public GameManager gameManager = null!;
    [Required] public UiText timerText = null!;
    [Required] public UiImage stressedBackground = null!;
    private int _remainingDuration;
    private Transform? _timerContainer;
    // Opaque, so the item labels of the house never show through the number.
    private readonly Color _defaultColor = Color.FromBytes(0, 0, 0, 255);
    private readonly Color _stressColor = Color.FromBytes(255, 0, 0, 255);
    private static readonly Color FlashColor = Color.FromBytes(255, 0, 0, 75);
    private static readonly Color FlashFaded = Color.FromBytes(255, 0, 0, 0);
    private ValueTween<Color>? _flash;
    private ValueTween<Color>? _fade;
    private Action? _fadeFlash;

    // Shared: a wait holds only its length, and a new one every second would be garbage every second.
    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    public int RemainingDuration => _remainingDuration;

    protected override void OnCreate() => ResetTimer();

    protected override void OnBegin() => _timerContainer = timerText.Transform.Parent;

    protected override void OnDestroy() => StopAllRoutines();

    public TimerController SetDuration(int seconds)
    {
        _remainingDuration = seconds;
        return this;
    }

    public void Begin()
    {
        StopAllRoutines();
        StartRoutine(UpdateTimer());
    }

    public IEnumerator UpdateTimer()
    {
        while (true)
        {
            if (_remainingDuration < 1)
            {
                OnEnd();
                yield break;
            }
            UpdateUI(_remainingDuration);
            _remainingDuration--;
            yield return OneSecond;
        }
    }

    public void UpdateUI(int seconds)
    {
        Color background;
        if (seconds < 10)
        {
            // The flash is kept and replayed, and the punch is one the runner makes again: a tick makes no new tween.
            _flash = ReplayOr(_flash) ?? stressedBackground.TweenColor(FlashColor, 0.5f).OnComplete(_fadeFlash ??= FadeFlash);
            background = _stressColor;
        }
        else
        {
            background = _defaultColor;
        }
        _timerContainer ??= timerText.Transform.Parent;
        if (_timerContainer is not null)
        {
            var image = _timerContainer.Owner.GetBehaviour<UiImage>();
            if (image is not null) image.color = background;
            _timerContainer.PunchScale(new Vector3(0.25f), 0.5f, 10, 2f);
        }
        timerText.text = NumberText.Of(seconds);
    }

    private void FadeFlash() => _fade = ReplayOr(_fade) ?? stressedBackground.TweenColor(FlashFaded, 0.5f);

    /// <summary>The kept tween started again when it has finished; null when there is none yet or it still runs (then a new one runs beside it).</summary>
    private T? ReplayOr<T>(T? tween) where T : Tween => tween is { IsFinished: true } ? Runtime.Tweens.Replay(tween) : null;

    public void OnEnd()
    {
        if (!DataState.IsPlaying()) return;
        ResetTimer();
        gameManager.OnTimerEnd();
    }

    public void ResetTimer()
    {
        if (timerText is not null) timerText.text = "0";
        _remainingDuration = 0;
    }
}
