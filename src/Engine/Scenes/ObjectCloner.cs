using System.Collections;

namespace Engine;

/// <summary>
/// Copies an object tree: same names, tags, layers, poses and behaviours, scene fields copied, and links
/// into the original tree turned into links into the copy. Lists, arrays and nested values are copied, not shared.
/// </summary>
internal static class ObjectCloner
{
    // The working lists of the last copy, kept for the next (a thief's fall copies what he carried in play). A copy
    // made while another is being made (from a behaviour's creation) finds none spare and makes its own.
    [ThreadStatic] private static Scratch? t_spare;

    public static SceneObject Clone(Runtime runtime, SceneObject original, Transform? parent)
    {
        var scratch = t_spare ?? new Scratch();
        t_spare = null;
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        try
        {
            var root = CopyTree(runtime, original, parent, map, pairs);
            foreach (var (from, to) in pairs)
            {
                foreach (var field in SceneFields.For(from.GetType())) field.SetValue(to, Remap(field.GetValue(from), map));
            }
            foreach (var (_, to) in pairs) runtime.Create(to);
            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            t_spare = scratch;
        }
    }

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Behaviour From, Behaviour To)> Pairs = new();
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
        // By index, the children's count read once as a copy of the list would be: copying under a parent inside
        // the tree adds to it, and what is added meanwhile is not copied.
        var behaviours = source.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            var nb = runtime.Attach(copy, Behaviour.Create(b.GetType()), create: false);
            nb.Enabled = b.Enabled;
            map[b] = nb;
            pairs.Add((b, nb));
        }
        var children = source.Transform.Children;
        int count = children.Count;
        for (int i = 0; i < count; i++) CopyTree(runtime, children[i].Owner, copy.Transform, map, pairs);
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
