using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>A test that needs a window: skipped where no display exists (run them under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibHost.HasDisplay()) Skip = "no display: run under xvfb-run";
    }
}
