using Engine;
using Pellomar.Storage;

/// <summary>
/// The controls, told on the main menu until the player has seen a level through to its result once; then
/// a stored flag keeps the hint away for good.
/// </summary>
public class ControlsHint : Behaviour
{
    public const string SEEN_KEY = "ControlsHintSeen";

    [Required] public SceneObject hint = null!;

    private bool _seen;

    protected override void OnBegin()
    {
        _seen = PreferenceService.Get(SEEN_KEY, 0) != 0;
        hint.SetActive(!_seen);
    }

    protected override void OnUpdate()
    {
        if (_seen || DataState.GameState is not (GameState.END_GAME_WIN or GameState.END_GAME_LOOSE)) return;
        _seen = true;
        PreferenceService.Set(SEEN_KEY, 1);
    }
}
