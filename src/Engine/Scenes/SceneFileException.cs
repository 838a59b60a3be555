namespace Engine;

/// <summary>A scene or prefab file that cannot be loaded; the message names the file, the object and the field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectId, string? field, string reason, Exception? inner = null)
        : base(Format(file, objectId, field, reason), inner)
    {
        File = file;
        ObjectId = objectId;
        Field = field;
        Reason = reason;
    }

    public string File { get; }
    public string? ObjectId { get; }
    public string? Field { get; }
    public string Reason { get; }

    private static string Format(string file, string? objectId, string? field, string reason)
    {
        var where = file;
        if (objectId is not null) where += $": object '{objectId}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {reason}";
    }
}
