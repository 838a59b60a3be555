using System.Numerics;
using Engine;

/// <summary>Tilts its object toward the main camera about x only, keeping the heading and roll it had.</summary>
public class LookCamera : Behaviour
{
    private Vector3 _initialRotation;

    protected override void OnBegin() => _initialRotation = Transform.EulerAngles;

    protected override void OnLateUpdate()
    {
        if (Runtime.Unseen) return; // the tilt only shows in the picture
        var camera = Runtime.MainCamera();
        if (camera is null) return;
        Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
        float x = Transform.EulerAngles.X;
        Transform.EulerAngles = new Vector3(x, _initialRotation.Y, _initialRotation.Z);
    }
}
