using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// The program that draws outlined text one quad per glyph (content/shaders/text.*), and the slots that hand
/// each text's outline to it. While it is on, raylib's batch draws through it; whoever draws anything else
/// turns it off first (<see cref="End"/>).
/// </summary>
internal sealed class OutlineShader : IDisposable
{
    /// <summary>Slots the program holds; must match SLOTS in text.vs.</summary>
    public const int Slots = 128;

    /// <summary>The slot every glyph's fill is drawn with: the fill needs nothing of its text but the vertex colour.</summary>
    public const int FillSlot = 0;

    private readonly Shader _shader;
    private readonly int[] _shapeAt = new int[Slots];
    private int _next;
    private bool _disposed;

    public OutlineShader(ContentStore content)
    {
        string Read(string name) => File.ReadAllText(content.Resolve("shaders/" + name));
        _shader = LoadShaderFromMemory(Read("text.vs"), Read("text.fs"));
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("shader 'text' failed to build (see the WARNING lines above)");
        for (int i = 0; i < Slots; i++)
        {
            _shapeAt[i] = GetShaderLocation(_shader, $"outlineShape[{i}]");
        }
        SetShaderValue(_shader, _shapeAt[FillSlot], new Vector4(0f, 1f, 1f, 1f), ShaderUniformDataType.Vec4);
    }

    /// <summary>Whether raylib's batch draws through this program now.</summary>
    public bool On { get; private set; }

    /// <summary>Turns the program on for the glyphs that follow.</summary>
    public void Begin()
    {
        if (On) return;
        BeginShaderMode(_shader);
        On = true;
        _next = FillSlot + 1;
    }

    /// <summary>Back to raylib's own program; what was batched is drawn first.</summary>
    public void End()
    {
        if (!On) return;
        EndShaderMode();
        On = false;
    }

    /// <summary>
    /// A slot holding how one text's outline draws, for the z of its glyphs' vertices (the outline's colour is the
    /// vertex colour). Slots are handed out in turn; once all are taken, the batch is drawn so the first can be reused.
    /// </summary>
    /// <param name="outline">Width in screen pixels.</param>
    /// <param name="pixelsPerTexel">How many screen pixels an atlas texel covers.</param>
    /// <param name="range">Atlas texels the bake's outline field spans.</param>
    public int OutlineSlot(float outline, float pixelsPerTexel, int range)
    {
        if (_next == Slots)
        {
            Rlgl.DrawRenderBatchActive();
            _next = FillSlot + 1;
        }
        int slot = _next++;
        SetShaderValue(_shader, _shapeAt[slot], new Vector4(outline, pixelsPerTexel, range, 0f), ShaderUniformDataType.Vec4);
        return slot;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadShader(_shader);
    }
}
