using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A runtime over a temporary content folder, with shorthands for the objects physics tests build.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TestContent _content = new();

    public PhysicsScene(string? physicsJson = null)
    {
        if (physicsJson is not null) _content.With("physics.json", physicsJson);
        Runtime = _content.NewRuntime();
    }

    public Runtime Runtime { get; }

    public PhysicsWorld World => Runtime.Physics;

    public SceneObject Object(string name, Vector3 position, Transform? parent = null, string layer = "Default")
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Layer = PhysicsLayers.NameToLayer(layer);
        return obj;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string layer = "Default", Transform? parent = null)
    {
        var box = Object(name, position, parent, layer).AddBehaviour<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public SphereCollider Ball(string name, Vector3 position, float radius, bool trigger = false, string layer = "Default")
    {
        var ball = Object(name, position, layer: layer).AddBehaviour<SphereCollider>();
        ball.radius = radius;
        ball.isTrigger = trigger;
        return ball;
    }

    /// <summary>A 40 by 40 floor whose top is at y = 0.</summary>
    public BoxCollider Floor(string layer = "Default") => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: layer);

    /// <summary>A mover of radius 0.4 and height 1.8 standing with its feet at <paramref name="feet"/>.</summary>
    public CharacterController Mover(string name, Vector3 feet, string layer = "Character")
    {
        var obj = Object(name, feet, layer: layer);
        obj.Tag = "Character";
        var mover = obj.AddBehaviour<CharacterController>();
        mover.radius = 0.4f;
        mover.height = 1.8f;
        mover.center = new Vector3(0, 0.9f + 0.02f, 0);
        return mover;
    }

    public T On<T>(Collider collider) where T : Behaviour, new() => collider.Owner.AddBehaviour<T>();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Frame);
    }

    /// <summary>Runs frames until game time has advanced by at least <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    public void Dispose() => _content.Dispose();
}
