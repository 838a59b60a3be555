using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns a compact section of a scene file (a top-level key other than "objects", such as a floor plan)
/// into ordinary object entries, which are then checked and built like any others. Implementations are
/// found by their <see cref="Key"/> among the loaded assemblies and need a parameterless constructor.
/// </summary>
public interface ISceneExpander
{
    /// <summary>The top-level key of the section this expander reads.</summary>
    string Key { get; }

    /// <summary>
    /// The object entries of the section. Throw <see cref="SceneExpansionException"/> for a bad section;
    /// its message is reported with the file's name.
    /// </summary>
    IEnumerable<JsonObject> Expand(JsonElement section);
}

/// <summary>A compact scene section that cannot be expanded; the message says what and where.</summary>
public sealed class SceneExpansionException(string field, string reason) : Exception(reason)
{
    public string Field { get; } = field;
}
