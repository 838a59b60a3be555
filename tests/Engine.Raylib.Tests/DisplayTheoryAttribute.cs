using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>A table of window tests: skipped where no display exists (run them under xvfb-run).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibHost.HasDisplay()) Skip = "no display: run under xvfb-run";
    }
}
