using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a primitive in a flat colour, lit by the scene's light. <see cref="size"/> and <see cref="center"/>
/// are in the object's local space; static renderers are baked with the level's geometry once.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshShape shape = MeshShape.Box;
    public Color color = Color.White;
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>Euler rotation of the shape inside its object, in degrees.</summary>
    public Vector3 rotation;

    public bool castShadows = true;

    /// <summary>
    /// For a mesh built by code (see <see cref="MeshFilter"/>): how much of the colour's alpha fades from the
    /// mesh's origin out to its farthest vertex, 0 (even all over) to 1 (gone at the rim).
    /// </summary>
    public float rimFade;

    /// <summary>Resource path of a picture laid over the shape ("Images/…"), or null for a plain colour.</summary>
    public string? texture;

    /// <summary>Shift of the picture in texture space; scrolled by code through <see cref="SetTextureOffset"/>.</summary>
    public Vector2 textureOffset;

    /// <summary>Never moves, never changes colour: drawn from the baked level mesh.</summary>
    public bool isStatic;

    /// <summary>Moves the picture of a texture property; the one property the renderer has is "_MainTex".</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") textureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? textureOffset : Vector2.Zero;

    /// <summary>The shape's model matrix (row-vector layout): unit shape to world.</summary>
    public Matrix4x4 ModelMatrix =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(rotation))
        * Matrix4x4.CreateTranslation(center) * Transform.LocalToWorld;
}
