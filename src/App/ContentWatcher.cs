using System.Diagnostics;
using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// For authors of houses (<c>--content DIR</c> in a window): watches the content folder's scene and prefab
/// files and physics.json, and when one changes checks the content as <c>--check-content</c> does. Clean: the
/// house reloads at its main menu, or, when a level was being played, reloads and starts the level again.
/// With problems: the game plays on with what it had, and the check's lines stand on the screen until the
/// files are fixed.
/// </summary>
public sealed class ContentWatcher
{
    /// <summary>How often the files are looked at, and how long they must stay unchanged before they are read (an editor saves in steps).</summary>
    public static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(400);

    /// <summary>At most this many problem lines are shown; the rest are counted.</summary>
    public const int MaxShownLines = 8;

    public const string OverlayName = "Content Problems";

    private readonly Runtime _runtime;
    private readonly string _root;
    private readonly string _shownAs;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Dictionary<string, (DateTime, long)> _seen;
    private TimeSpan _lastPoll;
    private bool _changed;
    private IReadOnlyList<string> _problems = [];
    private bool _startLevel;

    public ContentWatcher(Runtime runtime, string root, string shownAs)
    {
        _runtime = runtime;
        _root = root;
        _shownAs = shownAs;
        _seen = Snapshot();
        runtime.SceneLoaded += _ => ShowProblems();
    }

    /// <summary>The lines on screen now (empty when the content is sound).</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Called after every frame.</summary>
    public void AfterFrame()
    {
        if (_startLevel && DataState.IsMainMenu() && GameManager.Instance is { } manager && _runtime.Time.FrameCount > 0)
        {
            _startLevel = false;
            manager.StartLevel();
        }
        if (_clock.Elapsed - _lastPoll < PollEvery) return;
        _lastPoll = _clock.Elapsed;
        var now = Snapshot();
        bool differs = !SameFiles(now, _seen);
        _seen = now;
        if (differs)
        {
            // Wait for one quiet poll before reading.
            _changed = true;
            return;
        }
        if (!_changed) return;
        _changed = false;
        Reload();
    }

    /// <summary>Checks the content and, when it is sound, loads the current house again from it.</summary>
    public void Reload()
    {
        var problems = HouseCheck.Run(_root, _shownAs).Select(p => p.ToString()).ToList();
        _problems = problems;
        if (problems.Count > 0)
        {
            ShowProblems();
            return;
        }
        var scene = _runtime.SceneName;
        if (!scene.StartsWith(HouseCheck.HousePrefix, StringComparison.Ordinal)) return;
        _runtime.Scenes.Forget();
        _startLevel = !DataState.IsMainMenu();
        DataState.GameState = GameState.MAIN_MENU;
        _runtime.LoadScene(scene);
    }

    private Dictionary<string, (DateTime, long)> Snapshot()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        foreach (var folder in new[] { "scenes", SceneLibrary.PrefabFolder })
        {
            var dir = Path.Combine(_root, folder);
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)) Add(files, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder half renamed by an editor: the next poll sees it whole.
            }
        }
        Add(files, Path.Combine(_root, PhysicsSettingsFile.ResourcePath));
        return files;
    }

    private static void Add(Dictionary<string, (DateTime, long)> files, string file)
    {
        var info = new FileInfo(file);
        if (info.Exists) files[file] = (info.LastWriteTimeUtc, info.Length);
    }

    private static bool SameFiles(Dictionary<string, (DateTime, long)> a, Dictionary<string, (DateTime, long)> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var other) && other == e.Value);

    /// <summary>The check's lines over everything else, on a dark panel at the top of the screen.</summary>
    private void ShowProblems()
    {
        if (_runtime.FindObject(OverlayName) is { } old) _runtime.Destroy(old);
        if (_problems.Count == 0) return;
        var overlay = _runtime.CreateObject(OverlayName);
        overlay.AddBehaviour<UiCanvas>().sortOrder = 1000;
        var panel = _runtime.CreateObject("Panel", overlay.Transform);
        var panelRect = panel.AddBehaviour<UiRect>();
        panelRect.anchorMin = new Vector2(0, 0.45f);
        panelRect.anchorMax = Vector2.One;
        panelRect.size = Vector2.Zero;
        panel.AddBehaviour<UiImage>().color = Color.FromBytes(20, 12, 30, 225);
        var lines = _problems.Take(MaxShownLines).ToList();
        if (_problems.Count > MaxShownLines) lines.Add($"... and {_problems.Count - MaxShownLines} more (--check-content lists them all)");
        lines.Insert(0, "THE HOUSE FILES HAVE PROBLEMS");
        for (int i = 0; i < lines.Count; i++)
        {
            var line = _runtime.CreateObject("Line", panel.Transform);
            var rect = line.AddBehaviour<UiRect>();
            rect.anchorMin = new Vector2(0, 1);
            rect.anchorMax = new Vector2(1, 1);
            rect.pivot = new Vector2(0.5f, 1);
            rect.anchoredPosition = new Vector2(0, -14 - i * 58);
            rect.size = new Vector2(-28, 56);
            var text = line.AddBehaviour<UiText>();
            text.text = lines[i];
            text.font = i == 0 ? FontStyle.Title : FontStyle.Body;
            text.fontSize = i == 0 ? 28 : 17;
            text.align = i == 0 ? TextAlign.Center : TextAlign.Left;
            text.color = i == 0 ? Color.FromBytes(255, 90, 90) : Color.White;
            text.outline = 0;
        }
    }
}
