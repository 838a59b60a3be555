using System.Reflection;

namespace Engine;

/// <summary>
/// The fields of a behaviour type that scene files bind and spawned copies carry over: its public fields, fields
/// marked <see cref="SceneFieldAttribute"/>, and properties so marked (as <see cref="ScenePropertyField"/>).
/// </summary>
public static class SceneFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();
    private static readonly Dictionary<FieldInfo, (BoundsAttribute? Bounds, NamesTypeAttribute? Names)> Marks = new();

    public static FieldInfo[] For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NotSceneFieldAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) list.Add(f);
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.IsDefined(typeof(SceneFieldAttribute))) list.Add(new ScenePropertyField(p));
                }
            }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in For(type))
        {
            if (f.Name == name) return f;
        }
        return null;
    }

    /// <summary>The attributes that shape how a file's value for the field is read, looked up once per field (reflection is slow).</summary>
    internal static (BoundsAttribute? Bounds, NamesTypeAttribute? Names) ReadingMarks(FieldInfo field)
    {
        lock (Marks)
        {
            if (!Marks.TryGetValue(field, out var marks))
            {
                marks = (field.GetCustomAttribute<BoundsAttribute>(), field.GetCustomAttribute<NamesTypeAttribute>());
                Marks[field] = marks;
            }
            return marks;
        }
    }
}
