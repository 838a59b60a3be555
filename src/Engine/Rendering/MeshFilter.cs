namespace Engine;

/// <summary>
/// Holds a mesh made by code for its object. A <see cref="MeshRenderer"/> on the same object then draws this
/// mesh, in the object's space, instead of its primitive shape, with its colour: translucent when the colour's
/// alpha is below 1.
/// </summary>
public sealed class MeshFilter : Behaviour
{
    [NotSceneField] public RuntimeMesh? mesh;
}
