using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the sun's depth target: a framebuffer with a sampleable depth texture (a render texture's depth is
/// a renderbuffer, which a shader cannot read).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _target;
    private bool _disposed;

    public ShadowMap(int size)
    {
        Size = size;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // BeginTextureMode takes its viewport from the colour texture's size, even with no colour attached.
        _target.Texture.Width = _target.Texture.Height = size;
        _target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        _target.Depth.Width = _target.Depth.Height = size;
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            throw new InvalidOperationException("the shadow map framebuffer is incomplete");
        }
    }

    public int Size { get; }

    public void Begin()
    {
        BeginTextureMode(_target);
        ClearBackground(Raylib_cs.Color.White);
    }

    public static void End() => EndTextureMode();

    /// <summary>Binds the depth texture to the shadow unit for the lit shaders.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(SceneShaders.ShadowUnit);
        Rlgl.EnableTexture(_target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(SceneShaders.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading the framebuffer deletes its attached depth texture too.
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
