using System.Numerics;

namespace Engine.Tests.Scenes;

/// <summary>A behaviour with one field of every kind a scene file can set.</summary>
public class Linker : Behaviour
{
    public int count;
    public float speed;
    public string? label;
    public bool flag;
    public Vector3 offset;
    public Color tint;
    public MeshShape shape;
    public Transform? target;
    public SceneObject? other;
    public Linker? peer;
    public List<Transform> points = new();
    public int[] numbers = [];
    [Bounds(0, 10)] public float weight;
    public Tuning? tuning;
    [SceneField] private int _hidden = 0;
    private float _reach;

    /// <summary>A scene value behind a setter, as behaviours that must hear of changes keep theirs.</summary>
    [SceneField]
    public float reach
    {
        get => _reach;
        set
        {
            _reach = value;
            ReachSet++;
        }
    }

    public int ReachSet { get; private set; }

    public int Hidden => _hidden;

    [NotSceneField] public List<string> Events = new();

    protected override void OnCreate() => Events.Add($"create:{target?.Owner.Name}");
}

/// <summary>A nested value of plain fields, as a file writes it inside a behaviour.</summary>
public sealed class Tuning
{
    public float gain;
    public List<int> steps = new();
}
