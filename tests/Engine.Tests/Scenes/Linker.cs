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
    [SceneField] private int _hidden = 0;

    public int Hidden => _hidden;

    [NotSceneField] public List<string> Events = new();

    protected override void OnCreate() => Events.Add($"create:{target?.Owner.Name}");
}
