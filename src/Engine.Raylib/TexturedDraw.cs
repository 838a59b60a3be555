using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A renderer with a picture, drawn on its own: its model matrix in raylib's layout and its picture;
/// one out of the camera's view is kept for the sun's pass only.</summary>
internal readonly record struct TexturedDraw(Matrix4x4 Model, MeshShape Shape, Raylib_cs.Color Color, Texture2D Texture, Vector2 Offset, bool Mirrored, bool CastsShadows, bool Seen);
