using System.Numerics;
using Engine;

/// <summary>
/// Turns a label to the heading of the camera's side of the world (180°) when it is made, before it first
/// faces the camera: tilted by its camera-facing behaviour it then faces the screen, and the label of an
/// item that stands turned still reads left to right.
/// </summary>
public class UprightLabel : Behaviour
{
    public static readonly Quaternion Heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    protected override void OnCreate() => Transform.Rotation = Heading;
}
