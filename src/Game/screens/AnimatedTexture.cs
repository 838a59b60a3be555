/*
 * Takes the renderer's starting texture offset once, then adds speed times frame time to it on
 * each update and writes the sum back; without a renderer it does nothing.
 */
using System.Numerics;
using Engine;

/// <summary>Scrolls the picture on its object's renderer; each object scrolls its own copy.</summary>
public class AnimatedTexture : Behaviour
{
    public float SpeedX;
    public float SpeedY;
    private float CurrentX;
    private float CurrentY;
    private MeshRenderer? _renderer;

    protected override void OnBegin()
    {
        _renderer = GetBehaviour<MeshRenderer>();
        if (_renderer is null) return;
        var offset = _renderer.GetTextureOffset("_MainTex");
        CurrentX = offset.X;
        CurrentY = offset.Y;
    }

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        // Speeds are offset units per second: 0.5 shifts the picture by 0.5.
        CurrentX += Time.DeltaTime * SpeedX;
        CurrentY += Time.DeltaTime * SpeedY;
        _renderer.SetTextureOffset("_MainTex", new Vector2(CurrentX, CurrentY));
    }
}
