namespace Engine;

/// <summary>
/// Makes objects from a checked definition: all objects and behaviours first, then the field values and
/// links, then the creation hooks in file order.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>Builds every object of <paramref name="definition"/>; returns the first root.</summary>
    public static SceneObject Build(Runtime runtime, SceneDefinition definition, Transform? parent)
    {
        var created = new List<Behaviour>();
        var context = new SceneBuildContext(definition.File);
        var pending = new List<(Behaviour, BehaviourDefinition, SceneBuildContext)>();
        var root = BuildTree(runtime, definition, parent, context, created, pending);
        foreach (var (behaviour, def, ctx) in pending) Assign(behaviour, def, ctx);
        foreach (var b in created) runtime.Create(b);
        return root;
    }

    private static SceneObject BuildTree(
        Runtime runtime,
        SceneDefinition definition,
        Transform? parent,
        SceneBuildContext context,
        List<Behaviour> created,
        List<(Behaviour, BehaviourDefinition, SceneBuildContext)> pending)
    {
        var objects = new SceneObject[definition.Objects.Count];
        SceneObject? first = null;
        for (int i = 0; i < definition.Objects.Count; i++)
        {
            var def = definition.Objects[i];
            var under = def.ParentIndex >= 0 ? objects[def.ParentIndex].Transform : parent;
            SceneObject obj;
            if (def.Prefab is not null)
            {
                // A prefab instance: the prefab's tree, with this entry's name, pose and behaviours on its root.
                var prefabContext = new SceneBuildContext(def.Prefab.File);
                obj = BuildTree(runtime, def.Prefab, under, prefabContext, created, pending);
                obj.Name = def.Name;
            }
            else
            {
                obj = runtime.CreateObject(def.Name, under);
            }
            Dress(obj, def.Tag, def.Layer, def.Position, def.Euler, def.Scale, def.Active ? null : false);
            AttachOrMerge(runtime, obj, def.Behaviours, merge: def.Prefab is not null, context, created, pending);
            foreach (var o in def.Overrides)
            {
                // The parser has checked the path against the prefab; the objects are built by now.
                var target = obj.Find(o.Path) ?? throw new SceneFileException(definition.File, o.Line, def.Label, "overrides", $"no child '{o.Path}'");
                Dress(target, o.Tag, o.Layer, o.Position, o.Euler, o.Scale, o.Active);
                AttachOrMerge(runtime, target, o.Behaviours, merge: true, context, created, pending);
            }
            context.Add(def.Id, obj);
            objects[i] = obj;
            first ??= obj;
        }
        return first ?? runtime.CreateObject(definition.File, parent);
    }

    private static void Dress(SceneObject obj, string? tag, int? layer, System.Numerics.Vector3? position, System.Numerics.Vector3? euler, System.Numerics.Vector3? scale, bool? active)
    {
        if (tag is not null) obj.Tag = tag;
        if (layer is { } l) obj.Layer = l;
        if (position is { } p) obj.Transform.LocalPosition = p;
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        if (scale is { } s) obj.Transform.LocalScale = s;
        if (active is { } a) obj.SetActive(a);
    }

    /// <summary>
    /// Gives <paramref name="obj"/> the behaviours of a definition. On an object a prefab made, fields go onto the
    /// behaviour of the same type that is already there; a type it does not have is attached.
    /// </summary>
    private static void AttachOrMerge(
        Runtime runtime,
        SceneObject obj,
        IReadOnlyList<BehaviourDefinition> behaviours,
        bool merge,
        SceneBuildContext context,
        List<Behaviour> created,
        List<(Behaviour, BehaviourDefinition, SceneBuildContext)> pending)
    {
        foreach (var bdef in behaviours)
        {
            Behaviour? target = null;
            if (merge)
            {
                foreach (var existing in obj.Behaviours)
                {
                    if (existing.GetType() == bdef.Type) { target = existing; break; }
                }
            }
            if (target is null)
            {
                target = runtime.Attach(obj, Behaviour.Create(bdef.Type), create: false);
                created.Add(target);
            }
            pending.Add((target, bdef, context));
        }
    }

    private static void Assign(Behaviour behaviour, BehaviourDefinition def, SceneBuildContext context)
    {
        foreach (var assignment in def.Fields) assignment.Field.SetValue(behaviour, assignment.Value.Build(context));
    }
}
