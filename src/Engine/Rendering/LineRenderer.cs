using System.Numerics;

namespace Engine;

/// <summary>A line through points, in the object's local space unless <see cref="useWorldSpace"/>.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = [];

    public bool useWorldSpace = true;
    public float width = 0.08f;
    public Color color = Color.White;
    public bool loop;

    public int positionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public ReadOnlySpan<Vector3> Points => _points;

    public void SetPosition(int index, Vector3 point) => _points[index] = point;

    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>A point in world space, whichever space the line keeps.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);
}
