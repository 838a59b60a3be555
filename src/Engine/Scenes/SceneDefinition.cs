using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// A scene or prefab file turned into definitions once; each load builds fresh objects from it, so
/// nothing of one level leaks into the next.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string file, IReadOnlyList<ObjectDefinition> objects)
    {
        File = file;
        Objects = objects;
    }

    /// <summary>The file, relative to the content folder, for messages.</summary>
    public string File { get; }

    /// <summary>Objects in file order; every parent comes before its children.</summary>
    public IReadOnlyList<ObjectDefinition> Objects { get; }
}

public sealed class ObjectDefinition
{
    public required string Id { get; init; }
    public required string Name { get; init; }

    /// <summary>How messages name the object: its id, or its name when the file gives it no id.</summary>
    public string Label { get; init; } = "";

    /// <summary>The line of the file where the object is written (for one made by an expander, the line of its section).</summary>
    public int Line { get; init; }
    public string? Tag { get; init; }
    public int? Layer { get; init; }
    public bool Active { get; init; } = true;
    public int ParentIndex { get; init; } = -1;
    public Vector3? Position { get; init; }
    public Vector3? Euler { get; init; }
    public Vector3? Scale { get; init; }
    public SceneDefinition? Prefab { get; init; }
    public required IReadOnlyList<BehaviourDefinition> Behaviours { get; init; }

    /// <summary>On a prefab instance: changes to objects inside the prefab, applied after the prefab's own.</summary>
    public IReadOnlyList<PrefabOverride> Overrides { get; init; } = [];
}

/// <summary>
/// A change to one object inside a prefab instance, found by its child path ("In Game/Bag Gauge", through
/// nested prefabs too): pose, tag, layer, active state, and behaviour fields merged onto a behaviour of the
/// same type (or a new behaviour where the object has none). Links in it name objects of the instancing file.
/// </summary>
public sealed class PrefabOverride
{
    public required string Path { get; init; }

    /// <summary>The line of the instancing file where the change is written.</summary>
    public int Line { get; init; }
    public string? Tag { get; init; }
    public int? Layer { get; init; }
    public bool? Active { get; init; }
    public Vector3? Position { get; init; }
    public Vector3? Euler { get; init; }
    public Vector3? Scale { get; init; }
    public required IReadOnlyList<BehaviourDefinition> Behaviours { get; init; }
}

public sealed class BehaviourDefinition
{
    public required Type Type { get; init; }
    public required IReadOnlyList<FieldAssignment> Fields { get; init; }
    public int Line { get; init; }
}

public sealed record FieldAssignment(FieldInfo Field, FieldValue Value, int Line = 0);

/// <summary>A field value as read from a file: built anew for each object made from the definition.</summary>
public abstract class FieldValue
{
    internal abstract object? Build(SceneBuildContext context);
}

/// <summary>A text, number, vector, colour or other value that objects can share safely (each field gets its own copy of a struct).</summary>
internal sealed class ConstantValue(object? value) : FieldValue
{
    public object? Value { get; } = value;

    internal override object? Build(SceneBuildContext context) => Value;
}

/// <summary>A link to another object of the same file by id ("door" or, into a prefab instance, "door/Leaf").</summary>
internal sealed class LinkValue(string path, Type targetType) : FieldValue
{
    public string Path { get; } = path;

    internal override object? Build(SceneBuildContext context) => context.ResolveLink(Path, targetType);
}

internal sealed class ListValue(Type listType, Type elementType, IReadOnlyList<FieldValue> items) : FieldValue
{
    public IReadOnlyList<FieldValue> Items { get; } = items;

    internal override object? Build(SceneBuildContext context)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, Items.Count);
            for (int i = 0; i < Items.Count; i++) array.SetValue(Items[i].Build(context), i);
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var item in Items) list.Add(item.Build(context));
        return list;
    }
}

/// <summary>A nested object of plain fields, made new for each object built.</summary>
internal sealed class RecordValue(Type type, IReadOnlyList<(FieldInfo Field, FieldValue Value)> fields) : FieldValue
{
    internal override object? Build(SceneBuildContext context)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var (field, value) in fields) field.SetValue(instance, value.Build(context));
        return instance;
    }
}
