using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the sun's depth targets, framebuffers with sampleable depth textures (a render texture's depth is a
/// renderbuffer, which a shader cannot read): one holds the baked level alone, drawn when the level or the
/// sun's box changes; one what stands still, the level's copied in and the casters at rest drawn over it;
/// each frame that one is copied into the third where that differs and what moves is drawn over it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _level;
    private RenderTexture2D _static;
    private RenderTexture2D _target;
    private bool _disposed;

    public ShadowMap(int size)
    {
        Size = size;
        _level = NewTarget(size);
        _static = NewTarget(size);
        _target = NewTarget(size);
        if (_level.Id == 0 || _static.Id == 0 || _target.Id == 0)
        {
            Dispose();
            throw new InvalidOperationException("the shadow map framebuffer is incomplete");
        }
    }

    public int Size { get; }

    /// <summary>Binds the map of the baked level alone, cleared.</summary>
    public void BeginLevel()
    {
        BeginTextureMode(_level);
        ClearBackground(Raylib_cs.Color.White);
    }

    /// <summary>Binds the map of what stands still as it is, for more to be drawn over it.</summary>
    public void BeginStatic() => BeginTextureMode(_static);

    /// <summary>Puts the level's depth back into the bound map of what stands still, over <paramref name="block"/>.</summary>
    public void CopyLevel(ShadowPatches.Block block) =>
        GlNative.Copy(_level.Id, _static.Id, block.X, block.Y, block.Width, block.Height, block.X, block.Y, GlNative.DepthBufferBit);

    /// <summary>Binds the frame's map, first copying the static one over the blocks that differ from it.</summary>
    public void Begin(IReadOnlyList<ShadowPatches.Block> stale)
    {
        BeginTextureMode(_target);
        // By index: a foreach over the interface would box its enumerator every frame.
        for (int i = 0; i < stale.Count; i++)
        {
            var b = stale[i];
            GlNative.Copy(_static.Id, _target.Id, b.X, b.Y, b.Width, b.Height, b.X, b.Y, GlNative.DepthBufferBit);
        }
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
        // Unloading a framebuffer deletes its attached depth texture too.
        if (_level.Id != 0) Rlgl.UnloadFramebuffer(_level.Id);
        if (_static.Id != 0) Rlgl.UnloadFramebuffer(_static.Id);
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
    }

    /// <summary>A framebuffer with only a depth texture attached; id 0 when it is incomplete.</summary>
    private static RenderTexture2D NewTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // BeginTextureMode takes its viewport from the colour texture's size, even with no colour attached.
        target.Texture.Width = target.Texture.Height = size;
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = target.Depth.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Rlgl.UnloadFramebuffer(target.Id);
        return default;
    }
}
