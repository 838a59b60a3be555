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
            if (def.Tag is not null) obj.Tag = def.Tag;
            if (def.Layer is { } layer) obj.Layer = layer;
            if (def.Position is { } p) obj.Transform.LocalPosition = p;
            if (def.Euler is { } e) obj.Transform.LocalEulerAngles = e;
            if (def.Scale is { } s) obj.Transform.LocalScale = s;
            if (!def.Active) obj.SetActive(false);
            foreach (var bdef in def.Behaviours)
            {
                Behaviour? target = null;
                if (def.Prefab is not null)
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
            context.Add(def.Id, obj);
            objects[i] = obj;
            first ??= obj;
        }
        return first ?? runtime.CreateObject(definition.File, parent);
    }

    private static void Assign(Behaviour behaviour, BehaviourDefinition def, SceneBuildContext context)
    {
        foreach (var assignment in def.Fields) assignment.Field.SetValue(behaviour, assignment.Value.Build(context));
    }
}
