namespace Engine;

/// <summary>The simulation of one runtime's colliders and bodies, stepped at the fixed physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// The matrix to draw <paramref name="transform"/> with: its world matrix, with simulated bodies in its
    /// parent chain placed between their last two physics steps. For drawing only; logic reads the transform.
    /// </summary>
    public System.Numerics.Matrix4x4 DrawMatrix(Transform transform) => transform.LocalToWorld;

    internal void Register(Collider collider) => _colliders.Add(collider);

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    internal void Step(float dt)
    {
    }

    internal void OnActiveChanged(SceneObject obj)
    {
    }

    internal void OnSceneLoaded()
    {
    }

    internal void Clear() => _colliders.Clear();
}
