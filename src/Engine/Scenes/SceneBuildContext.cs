/*
 * Turns the link texts of one file into live objects while SceneBuilder runs. The builder adds
 * each object under its id as it is made, and the link values call ResolveLink only after the
 * whole tree stands, so a link may point at an object further down the file.
 */
namespace Engine;

/// <summary>Maps the ids of one file being built onto the objects made for them.</summary>
internal sealed class SceneBuildContext
{
    private readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);

    public SceneBuildContext(string file) => File = file;

    public string File { get; }

    public void Add(string id, SceneObject obj) => _byId[id] = obj;

    public object? ResolveLink(string path, Type targetType)
    {
        // Only the first slash splits: "door/Leaf/Pin" gives the id "door" and the child path
        // "Leaf/Pin".
        var slash = path.IndexOf('/');
        var id = slash < 0 ? path : path[..slash];
        if (!_byId.TryGetValue(id, out var obj)) throw new SceneFileException(File, 0, id, null, $"link '{path}' names no object");
        if (slash >= 0)
        {
            obj = obj.Find(path[(slash + 1)..]) ?? throw new SceneFileException(File, 0, id, null, $"link '{path}' names no child");
        }
        return LinkTarget(obj, targetType) ?? throw new SceneFileException(File, 0, id, null, $"link '{path}' has no {targetType.Name}");
    }

    public static object? LinkTarget(SceneObject obj, Type targetType)
    {
        if (targetType == typeof(SceneObject)) return obj;
        if (targetType == typeof(Transform)) return obj.Transform;
        // A subclass counts as a match, and the first in the object's order wins.
        foreach (var b in obj.Behaviours)
        {
            if (targetType.IsInstanceOfType(b)) return b;
        }
        return null;
    }
}
