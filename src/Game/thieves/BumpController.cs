using System.Numerics;
using Engine;

/// <summary>
/// Knocks its thief over when another thief with a bigger load walks into him, and pushes him back a little.
/// It sits on the thief's bump volume, a trigger just wider than his capsule on a layer that only thieves
/// touch, so items, drop areas, keys and catch volumes never mistake the volume for the thief himself.
/// </summary>
public class BumpController : Behaviour
{
    /// <summary>How hard a bump throws the fallen thief back, before the knock-back mass divides it.</summary>
    public const float KnockBackForce = 12f;

    private PlayerController? _playerController;
    private CharacterController? _characterController;
    private float _mass;
    private Vector3 _impact;

    public Vector3 Impact => _impact;

    protected override void OnCreate()
    {
        _mass = 3f;
        _impact = Vector3.Zero;
    }

    protected override void OnBegin()
    {
        _playerController = GetBehaviourInParent<PlayerController>();
        _characterController = _playerController?.GetBehaviour<CharacterController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character") || _playerController is null) return;
        var otherThief = other.Owner.GetBehaviour<PlayerController>();
        if (otherThief is null || otherThief == _playerController) return;
        if (_playerController.GetCurrentSizeBag() >= otherThief.GetCurrentSizeBag()) return;
        if (!otherThief.isBot) VibrateHelper.Vibrate(100);
        if (!_playerController.IsFalling) AddImpact(_playerController.Transform.Position - otherThief.Transform.Position, KnockBackForce);
        _playerController.Fall();
    }

    /// <summary>Throws the thief along <paramref name="direction"/> on the floor; the push dies away over a few frames.</summary>
    public void AddImpact(Vector3 direction, float force)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return;
        _impact += Vector3.Normalize(direction) * force / _mass;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_impact.Length() > 0.2f) _characterController?.Move(_impact * dt);
        _impact = Vector3.Lerp(_impact, Vector3.Zero, Math.Clamp(5f * dt, 0f, 1f));
    }
}
