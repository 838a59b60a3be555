using System.Collections;

namespace Engine;

/// <summary>
/// Copies an object tree: same names, tags, layers, poses and behaviours, scene fields copied, and links
/// into the original tree turned into links into the copy. Lists, arrays and nested values are copied, not shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(Runtime runtime, SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour From, Behaviour To)>();
        var root = CopyTree(runtime, original, parent, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var field in SceneFields.For(from.GetType())) field.SetValue(to, Remap(field.GetValue(from), map));
        }
        foreach (var (_, to) in pairs) runtime.Create(to);
        return root;
    }

    private static SceneObject CopyTree(Runtime runtime, SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var copy = runtime.CreateObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var b in source.Behaviours)
        {
            var nb = runtime.Attach(copy, Behaviour.Create(b.GetType()), create: false);
            nb.Enabled = b.Enabled;
            map[b] = nb;
            pairs.Add((b, nb));
        }
        foreach (var child in source.Transform.Children.ToArray()) CopyTree(runtime, child.Owner, copy.Transform, map, pairs);
        return copy;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string) return value;
        var type = value.GetType();
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) copy.Add(Remap(item, map));
            return copy;
        }
        if (!type.IsValueType && SceneParser.IsRecordType(type))
        {
            // A nested value as a file writes it: each copy gets its own, as each load does.
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            {
                if (!field.IsInitOnly) field.SetValue(copy, Remap(field.GetValue(value), map));
            }
            return copy;
        }
        return value;
    }
}
