using System.Reflection;

namespace Engine;

/// <summary>One problem in a content file, printed as <c>file:line: object.field: what is wrong</c>.</summary>
public sealed record ContentProblem(string File, int Line, string? Object, string? Field, string Reason)
{
    public override string ToString() => SceneFileException.Format(File, Line, Object, Field, Reason);
}

/// <summary>
/// Reads every scene and prefab of a content folder with the real loader and checks what loading alone does
/// not: that every field marked <see cref="RequiredAttribute"/> is set on every object the files make, with
/// prefab instances and their overrides taken into account. Prefabs that no scene uses (the ones spawned
/// while playing) are checked on their own.
/// </summary>
public sealed class ContentCheck
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<ContentProblem> _problems = new();
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneDefinition> _prefabs = new();

    public ContentCheck(ContentStore content, string shownAs = "content")
    {
        Content = content;
        ShownAs = shownAs;
        // The files name layers that only the physics settings introduce.
        LayerNames layers;
        try
        {
            layers = PhysicsSettingsFile.LoadNames(content);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Report(new ContentProblem($"{shownAs}/{PhysicsSettingsFile.ResourcePath}", 0, null, null, PhysicsReason(e.Message)));
            PhysicsBroken = true;
            layers = LayerNames.WithoutFile;
        }
        Library = new SceneLibrary(content, shownAs, layers);
    }

    // The settings reader names the file by its full path and the JSON reader adds positions: the line names the file already.
    private static string PhysicsReason(string message)
    {
        int colon = message.IndexOf(".json: ", StringComparison.Ordinal);
        if (colon >= 0) message = message[(colon + ".json: ".Length)..];
        int position = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return position > 0 ? message[..position] : message;
    }

    /// <summary>Whether physics.json could not be read: then the scenes' layer names cannot be checked, nor any scene built.</summary>
    public bool PhysicsBroken { get; }

    public ContentStore Content { get; }
    public string ShownAs { get; }
    public SceneLibrary Library { get; }

    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>The scenes that loaded, by name ("Level3").</summary>
    public IReadOnlyDictionary<string, SceneDefinition> Scenes => _scenes;

    /// <summary>Adds a problem once, however many objects lead to it.</summary>
    public void Report(ContentProblem problem)
    {
        if (_seen.Add(problem.ToString())) _problems.Add(problem);
    }

    /// <summary>Loads every file, then checks the required fields of every object the files make.</summary>
    public void Run()
    {
        if (PhysicsBroken) return;
        LoadAll();
        var used = new HashSet<SceneDefinition>();
        foreach (var scene in _scenes.Values) CollectPrefabs(scene, used);
        foreach (var scene in _scenes.Values) CheckRequired(PlanTree.Of(scene));
        foreach (var prefab in _prefabs)
        {
            if (!used.Contains(prefab)) CheckRequired(PlanTree.Of(prefab));
        }
    }

    private void LoadAll()
    {
        var scenes = Path.Combine(Content.Root, "scenes");
        if (!Directory.Exists(scenes)) Report(new ContentProblem($"{ShownAs}/scenes", 0, null, null, "there is no scenes folder"));
        else
        {
            foreach (var file in Directory.EnumerateFiles(scenes, "*.json", new EnumerationOptions { IgnoreInaccessible = true }).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (Load(() => Library.LoadScene(name)) is { } scene) _scenes[name] = scene;
            }
        }
        var prefabs = Path.Combine(Content.Root, SceneLibrary.PrefabFolder);
        if (!Directory.Exists(prefabs)) return;
        var all = new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = true };
        foreach (var file in Directory.EnumerateFiles(prefabs, "*.json", all).Order(StringComparer.Ordinal))
        {
            var path = SceneLibrary.PrefabFolder + "/" + Path.ChangeExtension(Path.GetRelativePath(prefabs, file), null).Replace('\\', '/');
            if (Load(() => Library.LoadPrefab(path)) is { } prefab) _prefabs.Add(prefab);
        }
    }

    private SceneDefinition? Load(Func<SceneDefinition> load)
    {
        try
        {
            return load();
        }
        catch (SceneFileException e)
        {
            Report(new ContentProblem(e.File, e.Line, e.ObjectId, e.Field, e.Reason));
        }
        catch (ContentPathException e)
        {
            Report(new ContentProblem($"{ShownAs}/{e.ResourcePath}", 0, null, null, e.Message));
        }
        return null;
    }

    private static void CollectPrefabs(SceneDefinition definition, HashSet<SceneDefinition> used)
    {
        var stack = new Stack<SceneDefinition>();
        stack.Push(definition);
        while (stack.Count > 0)
        {
            foreach (var o in stack.Pop().Objects)
            {
                if (o.Prefab is { } p && used.Add(p)) stack.Push(p);
            }
        }
    }

    private void CheckRequired(PlanTree tree)
    {
        foreach (var node in tree.Nodes)
        {
            foreach (var b in node.Behaviours)
            {
                foreach (var field in SceneFields.For(b.Type))
                {
                    if (!field.IsDefined(typeof(RequiredAttribute))) continue;
                    b.Fields.TryGetValue(field.Name, out var set);
                    if (set.Value is not null && !IsEmpty(set.Value)) continue;
                    var at = set.Value is not null ? set.Where : b.Where;
                    string what = field.FieldType == typeof(string) ? "a text" : "a link to an object";
                    Report(new ContentProblem(at.File, at.Line, at.Object, field.Name, $"{b.Type.Name} needs {what} here, and the files leave it empty"));
                }
            }
        }
    }

    private static bool IsEmpty(FieldValue value) => value is ConstantValue { Value: null or "" };
}

/// <summary>Where a definition is written: file, line and the object's name in messages.</summary>
public readonly record struct SourcePlace(string File, int Line, string Object);

/// <summary>
/// The objects a definition makes, worked out from the definitions alone, in the order and shape the
/// builder makes them: prefab trees, the instance's behaviours merged onto the prefab root's, and
/// overrides. Each object and behaviour knows the file and line it comes from.
/// </summary>
public sealed class PlanTree
{
    private PlanTree(List<PlanNode> roots, List<PlanNode> nodes)
    {
        Roots = roots;
        Nodes = nodes;
    }

    public IReadOnlyList<PlanNode> Roots { get; }

    /// <summary>Every object, parents before children.</summary>
    public IReadOnlyList<PlanNode> Nodes { get; }

    public static PlanTree Of(SceneDefinition definition)
    {
        var roots = new List<PlanNode>();
        var nodes = new List<PlanNode>();
        Build(definition, null, roots, nodes);
        return new PlanTree(roots, nodes);
    }

    // Mirrors the builder; nesting follows prefab inside prefab, which the loader has checked to be finite.
    private static PlanNode? Build(SceneDefinition definition, PlanNode? parent, List<PlanNode> roots, List<PlanNode> nodes)
    {
        var made = new PlanNode[definition.Objects.Count];
        PlanNode? first = null;
        for (int i = 0; i < definition.Objects.Count; i++)
        {
            var def = definition.Objects[i];
            var under = def.ParentIndex >= 0 ? made[def.ParentIndex] : parent;
            var where = new SourcePlace(definition.File, def.Line, def.Label);
            PlanNode node;
            if (def.Prefab is not null)
            {
                node = Build(def.Prefab, under, roots, nodes) ?? Add(new PlanNode(def.Name, under, where), roots, nodes);
                node.Name = def.Name;
                node.Where = where;
            }
            else
            {
                node = Add(new PlanNode(def.Name, under, where), roots, nodes);
            }
            Merge(node, def.Behaviours, def.Prefab is not null, definition.File, def.Label);
            foreach (var o in def.Overrides)
            {
                var target = node.Find(o.Path);
                if (target is not null) Merge(target, o.Behaviours, merge: true, definition.File, def.Label);
            }
            made[i] = node;
            first ??= node;
        }
        return first;
    }

    private static PlanNode Add(PlanNode node, List<PlanNode> roots, List<PlanNode> nodes)
    {
        if (node.Parent is null) roots.Add(node);
        else node.Parent.Children.Add(node);
        nodes.Add(node);
        return node;
    }

    private static void Merge(PlanNode node, IReadOnlyList<BehaviourDefinition> behaviours, bool merge, string file, string label)
    {
        foreach (var bdef in behaviours)
        {
            var where = new SourcePlace(file, bdef.Line, label);
            var target = merge ? node.Behaviours.FirstOrDefault(b => b.Type == bdef.Type) : null;
            if (target is null)
            {
                target = new PlanBehaviour(bdef.Type, where);
                node.Behaviours.Add(target);
            }
            foreach (var f in bdef.Fields) target.Fields[f.Field.Name] = (f.Value, new SourcePlace(file, f.Line, label));
        }
    }
}

/// <summary>One object of a <see cref="PlanTree"/>.</summary>
public sealed class PlanNode(string name, PlanNode? parent, SourcePlace where)
{
    public string Name { get; set; } = name;
    public PlanNode? Parent { get; } = parent;
    public SourcePlace Where { get; set; } = where;
    public List<PlanNode> Children { get; } = new();
    public List<PlanBehaviour> Behaviours { get; } = new();

    /// <summary>The descendant at a path of child names ("In Game/Bag Gauge").</summary>
    public PlanNode? Find(string path)
    {
        var node = this;
        foreach (var name in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == name);
            if (node is null) return null;
        }
        return node;
    }
}

/// <summary>One behaviour of a <see cref="PlanNode"/>: its type, where it was first written, and the last value each field was given.</summary>
public sealed class PlanBehaviour(Type type, SourcePlace where)
{
    public Type Type { get; } = type;
    public SourcePlace Where { get; } = where;
    public Dictionary<string, (FieldValue Value, SourcePlace Where)> Fields { get; } = new(StringComparer.Ordinal);
}
