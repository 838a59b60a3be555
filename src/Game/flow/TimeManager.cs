using Engine;

/// <summary>The slow-motion switch: sets the game time scale and the physics step every physics step.</summary>
public class TimeManager : Behaviour
{
    public const float NormalStep = 0.02f;

    public float SlowDownFactor = 0.05f;
    public bool DoSlowMotion;

    protected override void OnFixedUpdate()
    {
        Time.TimeScale = DoSlowMotion ? SlowDownFactor : 1f;
        Time.FixedDeltaTime = Time.TimeScale * NormalStep;
    }

    public void EnableSlowMotion() => DoSlowMotion = true;

    public void DisableSlowMotion() => DoSlowMotion = false;
}
