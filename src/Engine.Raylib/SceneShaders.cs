using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the four programs of the 3D passes, each inside its own material: lit and sun-depth, for single
/// meshes and for instanced ones. The GLSL lives in content/shaders and is read at start-up.
/// </summary>
internal sealed unsafe class SceneShaders : IDisposable
{
    /// <summary>The texture unit of the shadow map; clear of the units raylib's material maps use.</summary>
    public const int ShadowUnit = 10;

    private readonly LitLocations _lit;
    private readonly int _uvOffset;
    private readonly int _usePicture;
    private readonly Texture2D _white;
    private readonly LitLocations _litInstanced;
    private bool _disposed;

    public SceneShaders(ContentStore content)
    {
        string Read(string name) => File.ReadAllText(content.Resolve("shaders/" + name));
        var litFs = Read("lit.fs");
        var depthFs = Read("depth.fs");
        Lit = MaterialWith(LoadLit(Read("lit.vs"), litFs, "lit"), instanced: false);
        LitInstanced = MaterialWith(LoadLit(Read("lit_instanced.vs"), litFs, "lit_instanced"), instanced: true);
        Depth = MaterialWith(Load(Read("depth.vs"), depthFs, "depth"), instanced: false);
        DepthInstanced = MaterialWith(Load(Read("depth_instanced.vs"), depthFs, "depth_instanced"), instanced: true);
        _lit = new LitLocations(Lit.Shader);
        _uvOffset = GetShaderLocation(Lit.Shader, "uvOffset");
        _usePicture = GetShaderLocation(Lit.Shader, "usePicture");
        _white = Lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _litInstanced = new LitLocations(LitInstanced.Shader);
    }

    public Material Lit { get; }
    public Material LitInstanced { get; }
    public Material Depth { get; }
    public Material DepthInstanced { get; }

    /// <summary>Sets the frame's light on both lit programs.</summary>
    public void SetLighting(in SceneLighting light, Matrix4x4 lightViewProjection, bool shadows, Vector2 shadowBias)
    {
        _lit.Set(light, lightViewProjection, shadows, shadowBias);
        _litInstanced.Set(light, lightViewProjection, shadows, shadowBias);
    }

    /// <summary>Sets the colour a single draw multiplies its vertex colours with.</summary>
    public static void SetColor(Material material, Raylib_cs.Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>Lays a picture, shifted by <paramref name="offset"/>, over the lit single draws that follow.</summary>
    public void SetPicture(Texture2D texture, Vector2 offset)
    {
        Lit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        SetShaderValue(Lit.Shader, _uvOffset, offset, ShaderUniformDataType.Vec2);
        SetShaderValue(Lit.Shader, _usePicture, 1, ShaderUniformDataType.Int);
    }

    /// <summary>Back to plain colours: raylib's white texel, unshifted.</summary>
    public void ClearPicture()
    {
        Lit.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Lit.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        SetShaderValue(Lit.Shader, _uvOffset, Vector2.Zero, ShaderUniformDataType.Vec2);
        SetShaderValue(Lit.Shader, _usePicture, 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Each material owns its program: unloading the material unloads the shader. Pictures belong to
        // the sprite cache, so the lit material is handed back its white texel first.
        Lit.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        UnloadMaterial(Lit);
        UnloadMaterial(LitInstanced);
        UnloadMaterial(Depth);
        UnloadMaterial(DepthInstanced);
    }

    /// <summary>The lit program with the shadow's texels gathered four at a time, or fetched one by one where the GL cannot.</summary>
    private static Shader LoadLit(string vs, string fs, string name)
    {
        const string version = "#version 330";
        if (fs.StartsWith(version, StringComparison.Ordinal))
        {
            var gathering = LoadShaderFromMemory(vs, version + "\n#extension GL_ARB_texture_gather : require\n#define GATHER 1" + fs[version.Length..]);
            if (IsShaderValid(gathering)) return gathering;
        }
        return Load(vs, fs, name);
    }

    private static Shader Load(string vs, string fs, string name)
    {
        var shader = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"shader '{name}' failed to build (see the WARNING lines above)");
        return shader;
    }

    private static Material MaterialWith(Shader shader, bool instanced)
    {
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        var material = LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private readonly struct LitLocations
    {
        private readonly Shader _shader;
        private readonly int _toLight, _sun, _sky, _ground, _useShadow, _bias, _lightVp;

        public LitLocations(Shader shader)
        {
            _shader = shader;
            _toLight = GetShaderLocation(shader, "toLight");
            _sun = GetShaderLocation(shader, "sunColor");
            _sky = GetShaderLocation(shader, "skyAmbient");
            _ground = GetShaderLocation(shader, "groundAmbient");
            _useShadow = GetShaderLocation(shader, "useShadow");
            _bias = GetShaderLocation(shader, "shadowBias");
            _lightVp = GetShaderLocation(shader, "lightVP");
            SetShaderValue(shader, GetShaderLocation(shader, "shadowMap"), ShadowUnit, ShaderUniformDataType.Int);
        }

        public void Set(in SceneLighting light, Matrix4x4 lightViewProjection, bool shadows, Vector2 bias)
        {
            SetShaderValue(_shader, _toLight, light.ToLight, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _sun, light.Sun, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _sky, light.Sky, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _ground, light.Ground, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _useShadow, shadows ? 1 : 0, ShaderUniformDataType.Int);
            SetShaderValue(_shader, _bias, bias, ShaderUniformDataType.Vec2);
            SetShaderValueMatrix(_shader, _lightVp, lightViewProjection);
        }
    }
}
