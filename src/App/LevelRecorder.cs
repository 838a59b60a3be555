/*
 * Builds one LevelRecord per load of a scene whose name starts with "Level", by polling the game
 * after each frame and listening for catches. Attach hooks the scene event, which closes the
 * record in progress and opens the next. AfterFrame then finds the scene's objects on its first
 * call and updates the open record on each one. Finish closes the last record when no further
 * scene load will do it. While _current is null, as in menus, frames and catches are ignored.
 */
using Engine;
using Pellomar.Storage;

namespace App;

/// <summary>
/// Follows the game from outside, frame by frame: which level scene runs, the game states it passes
/// through, the cash of every colour, and how it ended. It only reads the game.
/// </summary>
public sealed class LevelRecorder
{
    private readonly List<CashAreaController> _areas = new();
    /// <summary>
    /// Runs parallel to _areas by index, as _wasFalling does to _thieves and _keyTold to _keys;
    /// each pair must be filled and cleared together.
    /// </summary>
    private readonly List<string> _areaColours = new();
    private readonly List<PlayerController> _thieves = new();
    private readonly List<bool> _wasFalling = new();
    private readonly List<KeyController> _keys = new();
    private readonly List<bool> _keyTold = new();
    private LevelRecord? _current;
    private GameState _lastState;
    private double _startSeconds;
    private long _startFrame;
    private bool _areasFound;
    private Runtime? _runtime;

    public List<LevelRecord> Levels { get; } = new();

    /// <summary>Levels whose scene has been left after a result screen.</summary>
    public int FinishedLevels { get; private set; }

    /// <summary>Levels whose cash areas have been told their result, or whose player was caught.</summary>
    public int DecidedLevels { get; private set; }

    /// <summary>
    /// Must run before the first level scene loads, since only that event opens a record.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Called after every frame.</summary>
    public void AfterFrame()
    {
        if (_current is null || _runtime is null) return;
        if (!_areasFound)
        {
            _runtime.FindAll(_areas);
            foreach (var area in _areas) _areaColours.Add(area.colorType.ToString());
            _runtime.FindAll(_thieves);
            foreach (var thief in _thieves) thief.Caught += OnCaught;
            foreach (var _ in _thieves) _wasFalling.Add(false);
            _runtime.FindAll(_keys);
            foreach (var _ in _keys) _keyTold.Add(false);
            _areasFound = true;
        }
        RecordFallsAndKeys(_current);
        var state = DataState.GameState;
        // States are sampled once a frame, so one entered and left between two calls leaves no
        // trace in States or the result.
        if (state != _lastState)
        {
            _lastState = state;
            _current.States.Add(state.ToString());
            // Rises as the result state appears, while FinishedLevels waits until the record is
            // closed.
            if (state is GameState.END_GAME_WIN or GameState.END_GAME_LOOSE) DecidedLevels++;
            _current.Result = ResultOf(_current.States);
        }
        // Counted from the scene's load: a start at 12.5 and a clock at 20.75 give 8.25.
        _current.GameSeconds = Math.Round(_runtime.Time.Time - _startSeconds, 3);
        _current.Frames = _runtime.Time.FrameCount - _startFrame;
        // Names are taken once per level, so the frame's bookkeeping makes no strings.
        for (int i = 0; i < _areas.Count; i++) _current.Cash[_areaColours[i]] = _areas[i].GetCashValue();
    }

    private void OnCaught(PlayerController thief, CatchSource? by)
    {
        if (_current is null || _runtime is null) return;
        _current.Catches.Add(new CatchRecord
        {
            Color = thief.colorType.ToString(),
            By = CatchRecord.NameOf(by),
            GameSeconds = Math.Round(_runtime.Time.Time - _startSeconds, 3),
        });
    }

    private void RecordFallsAndKeys(LevelRecord record)
    {
        double now = Math.Round(_runtime!.Time.Time - _startSeconds, 3);
        for (int i = 0; i < _thieves.Count; i++)
        {
            var thief = _thieves[i];
            bool falling = !thief.Owner.IsDestroyed && thief.IsFalling;
            // Only the change from standing to falling counts, so a fall lasting 40 frames adds
            // one entry. A destroyed thief reads as not falling.
            if (falling && !_wasFalling[i]) record.Falls.Add(new ThiefMoment { Color = thief.colorType.ToString(), GameSeconds = now });
            _wasFalling[i] = falling;
        }
        for (int i = 0; i < _keys.Count; i++)
        {
            // A key is told once per scene load, with the colour seen first; later changes of
            // TakenBy are ignored.
            if (_keyTold[i] || _keys[i].TakenBy is not { } color) continue;
            _keyTold[i] = true;
            record.Keys.Add(new ThiefMoment { Color = color.ToString(), GameSeconds = now });
        }
    }

    private void OnSceneLoaded(string scene)
    {
        // Closing comes first, so the old record takes the level and money stored at the moment
        // the next scene loads.
        if (_current is not null) Close(_current);
        _current = null;
        _areas.Clear();
        _areaColours.Clear();
        // Handlers come off before the list is cleared, as it holds the only references here to
        // the thieves subscribed to.
        foreach (var thief in _thieves) thief.Caught -= OnCaught;
        _thieves.Clear();
        _wasFalling.Clear();
        _keys.Clear();
        _keyTold.Clear();
        _areasFound = false;
        if (!scene.StartsWith("Level", StringComparison.Ordinal) || _runtime is null) return;
        _current = new LevelRecord
        {
            Scene = scene,
            Level = PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1),
        };
        _lastState = DataState.GameState;
        _current.States.Add(_lastState.ToString());
        _startSeconds = _runtime.Time.Time;
        _startFrame = _runtime.Time.FrameCount;
        Levels.Add(_current);
    }

    /// <summary>Closes the record of the level that runs now, as the run stops.</summary>
    public void Finish()
    {
        if (_current is not null) Close(_current);
        // Clearing this keeps a second call or a later scene load from closing the record, and
        // counting the level, twice.
        _current = null;
    }

    private void Close(LevelRecord record)
    {
        record.LevelAfter = PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1);
        record.MoneyAfter = PreferenceService.Get(Constants.MONEY_AMOUNT_KEY, 0);
        record.Result = ResultOf(record.States);
        if (record.Result != "unfinished") FinishedLevels++;
    }

    private static string ResultOf(List<string> states)
    {
        // Tested before the plain loss, which a catch also passes through: IS_LOSING then
        // END_GAME_LOOSE gives "caught", END_GAME_LOOSE alone "lose", and IS_LOSING alone stays
        // "unfinished".
        if (states.Contains(nameof(GameState.IS_LOSING)) && states.Contains(nameof(GameState.END_GAME_LOOSE))) return "caught";
        if (states.Contains(nameof(GameState.END_GAME_WIN))) return "win";
        if (states.Contains(nameof(GameState.END_GAME_LOOSE))) return "lose";
        return "unfinished";
    }
}
