using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The few OpenGL calls Raylib-cs does not give: glFinish and glFlush, looked up in the system's GL library at
/// first use (missing, they do nothing), and a framebuffer copy through raylib's own entry point.
/// </summary>
internal static unsafe partial class GlNative
{
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100;

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    private static readonly delegate* unmanaged<void> FinishPtr;
    private static readonly delegate* unmanaged<void> FlushPtr;

    static GlNative()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) FinishPtr = (delegate* unmanaged<void>)finish;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) FlushPtr = (delegate* unmanaged<void>)flush;
            break;
        }
    }

    public static bool Available => FinishPtr != null;

    /// <summary>
    /// Copies a same-size block from one framebuffer to another (0 is the window's), texel for texel; leaves
    /// <paramref name="to"/> bound. Corners in GL's convention: origin at the bottom left.
    /// </summary>
    public static void Copy(uint from, uint to, int x, int y, int width, int height, int toX, int toY, int buffers)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // raylib passes its arguments straight to glBlitFramebuffer: the "sizes" are the far corners.
        BlitFramebuffer(x, y, x + width, y + height, toX, toY, toX + width, toY + height, buffers);
        Raylib_cs.Rlgl.BindFramebuffer(GlFramebuffer, to);
    }

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>
    /// Sends raylib's batch and every command so far on to the GL without waiting. A software GL draws a
    /// frame's commands only once they are flushed; flushed early, its drawing threads get to work while this
    /// thread prepares the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (FlushPtr != null) FlushPtr();
    }

    /// <summary>Waits until the GL has done every command sent so far: what a pass timer needs.</summary>
    public static void Finish()
    {
        if (FinishPtr != null) FinishPtr();
    }
}
