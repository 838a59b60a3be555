using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>The sun and ambient of a frame, in raylib's world; soft pastel defaults when the scene has no light.</summary>
internal readonly record struct SceneLighting(Vector3 ToLight, Vector3 Sun, Vector3 Sky, Vector3 Ground, bool Shadows)
{
    private static readonly DirectionalLight Defaults = new();

    /// <summary>The light of a scene without a DirectionalLight: from above, a little left and behind.</summary>
    public static readonly SceneLighting Default = new(
        Vector3.Normalize(RaylibSpace.ToRaylib(new Vector3(-0.45f, 1f, -0.35f))),
        Rgb(Defaults.color) * Defaults.intensity,
        Rgb(Defaults.skyAmbient),
        Rgb(Defaults.groundAmbient),
        true);

    public static SceneLighting From(DirectionalLight? light)
    {
        if (light is null) return Default;
        // The light travels along the transform's forward; the shader wants the way back to the sun.
        var travel = light.Transform.Forward;
        var toLight = travel.LengthSquared() > 1e-8f ? -Vector3.Normalize(RaylibSpace.ToRaylib(travel)) : Default.ToLight;
        return new SceneLighting(toLight, Rgb(light.color) * Math.Max(light.intensity, 0f), Rgb(light.skyAmbient), Rgb(light.groundAmbient), light.shadows);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
