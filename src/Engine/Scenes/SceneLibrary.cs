namespace Engine;

/// <summary>Scene and prefab definitions read from the content folder, each file read and checked once.</summary>
public sealed class SceneLibrary
{
    /// <summary>The folder of content/ that prefab paths must lie in ("Prefabs/PileOfCash").</summary>
    public const string PrefabFolder = "prefabs";

    /// <summary>Larger files are refused unread: no house comes near it.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly ContentStore _content;
    private readonly Dictionary<string, SceneDefinition> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _loading = new(StringComparer.OrdinalIgnoreCase);

    private readonly string _shownAs;
    private readonly LayerNames _layers;

    /// <param name="shownAs">How messages name the content folder ("content" by default).</param>
    /// <param name="layers">The layer names scene files may use; read from the content's physics.json when null.</param>
    public SceneLibrary(ContentStore content, string shownAs = "content", LayerNames? layers = null)
    {
        _content = content;
        _shownAs = shownAs.TrimEnd('/');
        _layers = layers ?? PhysicsSettingsFile.LoadNames(content);
    }

    /// <summary>Forgets every file read so far: the next load reads them again (a house edited while the game runs).</summary>
    public void Forget() => _cache.Clear();

    /// <summary>The scene content/scenes/NAME.json. Throws <see cref="SceneFileException"/> for a missing or bad file.</summary>
    public SceneDefinition LoadScene(string name)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
        {
            throw new SceneFileException(name, 0, null, null, "a scene is named without a folder");
        }
        try
        {
            return Load("scenes/" + name);
        }
        catch (ContentPathException e)
        {
            throw new SceneFileException($"{_shownAs}/scenes/{name}.json", 0, null, null, e.Message, e);
        }
    }

    /// <summary>
    /// A prefab by resource path, such as "Prefabs/PileOfCash" (content/prefabs/PileOfCash.json). Throws
    /// <see cref="ContentPathException"/> when the path names nothing in content/prefabs/, <see cref="SceneFileException"/> for a bad file.
    /// </summary>
    public SceneDefinition LoadPrefab(string path)
    {
        var relative = _content.Confine(path);
        if (!relative.StartsWith(PrefabFolder + "/", StringComparison.OrdinalIgnoreCase))
        {
            throw new ContentPathException(path, $"a prefab must lie in content/{PrefabFolder}/");
        }
        return Load(relative);
    }

    private SceneDefinition Load(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var cached)) return cached;
        var file = _content.Resolve(resourcePath, ".json");
        var display = _shownAs + "/" + Path.GetRelativePath(_content.Root, file).Replace('\\', '/');
        if (!_loading.Add(resourcePath)) throw new SceneFileException(display, 0, null, "prefab", "the prefab contains itself");
        try
        {
            var definition = SceneParser.Parse(display, Read(file, display), LoadPrefab, _layers);
            _cache[resourcePath] = definition;
            return definition;
        }
        finally
        {
            _loading.Remove(resourcePath);
        }
    }

    private static string Read(string file, string display)
    {
        try
        {
            if (NativeFiles.Available) return ReadNatively(file, display);
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes) throw TooBig(display);
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(display, 0, null, null, $"cannot be read: {e.Message}", e);
        }
    }

    // Opened without blocking and asked its kind on the open file: a FIFO or device named like a scene would hang or flood the read.
    private static string ReadNatively(string file, string display)
    {
        using var handle = NativeFiles.OpenForReading(file, out var failure)
            ?? throw new SceneFileException(display, 0, null, null, failure.Number == NativeFiles.NoSuchDeviceOrAddress ? "is not a regular file" : $"cannot be read: {failure.Message}");
        if (NativeFiles.KindOf(handle, out long size) != NativeFiles.Kind.Regular) throw new SceneFileException(display, 0, null, null, "is not a regular file");
        if (size > MaxFileBytes) throw TooBig(display);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static SceneFileException TooBig(string display) =>
        new(display, 0, null, null, $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB");
}
