namespace Engine;

/// <summary>The sun of the scene: light travels along the transform's forward.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color color = new(1f, 0.96f, 0.86f);
    public float intensity = 0.5f;
    public Color skyAmbient = new(0.66f, 0.70f, 0.80f);
    public Color groundAmbient = new(0.50f, 0.47f, 0.52f);
    public bool shadows = true;
}
