using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A keeper walking his patrol: straight toward <see cref="firstTarget"/>, then wherever the waypoints send
/// him, turning about on each. He walks from the moment the scene is loaded, whatever the game state.
/// </summary>
public class KeeperController : Behaviour
{
    public float speed = 2f;
    [Required] public Transform firstTarget = null!;
    [NotSceneField] public bool canMove;
    private Vector3 _endTarget;
    private Animator? _animator;

    /// <summary>Where the keeper is walking to.</summary>
    public Vector3 EndTarget => _endTarget;

    public Animator? KeeperAnimator => _animator;

    protected override void OnBegin()
    {
        _animator = GetBehaviour<Animator>();
        canMove = true;
        _endTarget = firstTarget.Position;
    }

    protected override void OnUpdate()
    {
        if (!canMove) return;
        var position = Transform.Position;
        var toTarget = _endTarget - position;
        float step = speed * Time.DeltaTime;
        float distance = toTarget.Length();
        Transform.Position = distance <= step || distance < 1e-6f ? _endTarget : position + toTarget / distance * step;
    }

    /// <summary>Sends the keeper to <paramref name="target"/> (world position) with a half turn on the spot.</summary>
    public void Move(Vector3 target)
    {
        _endTarget = target;
        StartRoutine(Rotate(new Vector3(0f, 180f, 0f), 0.5f));
    }

    /// <summary>Turns the keeper by <paramref name="angles"/> (Euler degrees, world axes) within <paramref name="duration"/> seconds.</summary>
    public IEnumerator Rotate(Vector3 angles, float duration)
    {
        var start = Transform.Rotation;
        var end = EulerMath.FromEuler(angles) * start;
        float t = 0f;
        while (t < duration)
        {
            Transform.Rotation = Quaternion.Lerp(start, end, t / duration);
            yield return null;
            t += Time.DeltaTime;
        }
        Transform.Rotation = end;
    }

    public void OnCaughtByKeeper(PlayerController playerController) => OnCaughtByKeeper(playerController, CatchSource.Keeper);

    /// <summary>The keeper has caught this thief, by touch or by sight.</summary>
    public void OnCaughtByKeeper(PlayerController playerController, CatchSource by) => playerController.Lose(by);
}
