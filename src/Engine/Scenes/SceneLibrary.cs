namespace Engine;

/// <summary>Scene and prefab definitions read from the content folder, each file read and checked once.</summary>
public sealed class SceneLibrary
{
    private readonly ContentStore _content;
    private readonly Dictionary<string, SceneDefinition> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _loading = new(StringComparer.OrdinalIgnoreCase);

    public SceneLibrary(ContentStore content) => _content = content;

    /// <summary>The scene content/scenes/NAME.json. Throws <see cref="SceneFileException"/> for a missing or bad file.</summary>
    public SceneDefinition LoadScene(string name)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
        {
            throw new SceneFileException(name, null, null, "a scene is named without a folder");
        }
        try
        {
            return Load("scenes/" + name);
        }
        catch (ContentPathException e)
        {
            throw new SceneFileException("content/scenes/" + name + ".json", null, null, e.Message, e);
        }
    }

    /// <summary>
    /// A prefab by resource path, such as "Prefabs/PileOfCash" (content/prefabs/PileOfCash.json). Throws
    /// <see cref="ContentPathException"/> when the path names nothing, <see cref="SceneFileException"/> for a bad file.
    /// </summary>
    public SceneDefinition LoadPrefab(string path) => Load(path);

    /// <summary>Whether content/scenes/NAME.json exists.</summary>
    public bool SceneExists(string name) => _content.Exists("scenes/" + name, ".json");

    private SceneDefinition Load(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var cached)) return cached;
        var file = _content.Resolve(resourcePath, ".json");
        var display = "content/" + Path.GetRelativePath(_content.Root, file).Replace('\\', '/');
        if (!_loading.Add(resourcePath)) throw new SceneFileException(display, null, "prefab", "the prefab contains itself");
        try
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (IOException e)
            {
                throw new SceneFileException(display, null, null, $"cannot be read: {e.Message}", e);
            }
            var definition = SceneParser.Parse(display, text, Load);
            _cache[resourcePath] = definition;
            return definition;
        }
        finally
        {
            _loading.Remove(resourcePath);
        }
    }
}
