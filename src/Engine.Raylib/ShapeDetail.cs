using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// How finely the camera's pass draws a round shape: the coarsest of a few meshes whose outline strays from
/// the true round by less than <see cref="TolerancePixels"/> at the size the shape has on screen. Seen from
/// the game's camera most round shapes are a few pixels wide (eyes, hands, coins), and a software GL spends
/// its drawing thread on every triangle it is sent; large shapes keep the finest mesh.
/// </summary>
internal readonly struct ShapeDetail
{
    /// <summary>The meshes per shape, finest (0) to coarsest.</summary>
    public const int Count = 4;

    /// <summary>
    /// How far, in pixels, a coarser mesh's outline may fall inside the true round before a finer one is
    /// drawn: below half a pixel, an edge moves by a pixel here and there and no corner shows.
    /// </summary>
    public const float TolerancePixels = 0.4f;

    // Slices around, finest first; rings pole to pole are half as many, so both steps span the same angle.
    // Multiples of four keep the widest ring on the unit box.
    private static readonly int[] SlicesOf = [PrimitiveShapes.Slices, 16, 12, 8];

    // The largest radius on screen each mesh is drawn at: a polygon of n sides inside a circle of radius r
    // falls short of it by r (1 - cos(pi / n)) at the middle of each side.
    private static readonly float[] LargestRadius = Radii();

    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _pixelsPerUnit;

    /// <param name="eye">The camera's position.</param>
    /// <param name="forward">The camera's unit view direction.</param>
    /// <param name="fovYDegrees">The camera's vertical field of view.</param>
    /// <param name="screenHeight">The height of the drawn image in pixels.</param>
    public ShapeDetail(Vector3 eye, Vector3 forward, float fovYDegrees, float screenHeight)
    {
        _eye = eye;
        _forward = forward;
        _pixelsPerUnit = screenHeight * 0.5f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * EulerMath.Deg2Rad / 2f);
    }

    public static int Slices(int detail) => SlicesOf[detail];

    public static int Rings(int detail) => SlicesOf[detail] / 2;

    /// <summary>The detail of a shape whose outline has <paramref name="radiusPixels"/> on screen; boxes and planes have one.</summary>
    public static int ForRadius(MeshShape shape, float radiusPixels)
    {
        if (shape is MeshShape.Box or MeshShape.Plane) return 0;
        for (int d = Count - 1; d > 0; d--)
        {
            if (radiusPixels <= LargestRadius[d]) return d;
        }
        return 0;
    }

    /// <summary>
    /// The detail of a shape that fills the unit box under the row-vector matrix <paramref name="rows"/> (in
    /// the world the camera was given in). The depth of its box's nearest corner sets its size on screen; away from the
    /// middle of the view perspective stretches it along the line from the middle by its distance over its
    /// depth. What reaches the camera's plane gets the finest mesh.
    /// </summary>
    public int For(MeshShape shape, in Matrix4x4 rows)
    {
        if (_pixelsPerUnit <= 0f || shape is MeshShape.Box or MeshShape.Plane) return 0;
        var x = new Vector3(rows.M11, rows.M12, rows.M13).Length();
        var y = new Vector3(rows.M21, rows.M22, rows.M23).Length();
        var z = new Vector3(rows.M31, rows.M32, rows.M33).Length();
        var toShape = rows.Translation - _eye;
        // Half the box's diagonal: no point of the shape lies farther from its centre.
        float nearest = Vector3.Dot(toShape, _forward) - 0.5f * MathF.Sqrt(x * x + y * y + z * z);
        if (nearest <= 0f) return 0;
        return ForRadius(shape, RoundRadius(shape, x, y, z) * _pixelsPerUnit * toShape.Length() / (nearest * nearest));
    }

    /// <summary>
    /// The largest radius of a shape's rounds, from the lengths of its unit box's axes in the world: how far
    /// a polygon standing in for them may fall short scales with it. A cylinder or a cone is round only
    /// across; a capsule's ends are half as tall as its box is wide (see <see cref="PrimitiveShapes"/>).
    /// </summary>
    public static float RoundRadius(MeshShape shape, float x, float y, float z) => shape switch
    {
        MeshShape.Sphere => 0.5f * MathF.Max(x, MathF.Max(y, z)),
        MeshShape.Cylinder or MeshShape.Cone => 0.5f * MathF.Max(x, z),
        MeshShape.Capsule => MathF.Max(0.5f * MathF.Max(x, z), 0.25f * y),
        _ => 0f,
    };

    private static float[] Radii()
    {
        var radii = new float[Count];
        for (int d = 0; d < Count; d++) radii[d] = TolerancePixels / (1f - MathF.Cos(MathF.PI / SlicesOf[d]));
        return radii;
    }
}
