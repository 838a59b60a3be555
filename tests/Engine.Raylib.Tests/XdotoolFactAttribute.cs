using System.Diagnostics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>A test that drives a real window with xdotool: skipped without a display or without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!RaylibHost.HasDisplay()) Skip = "no display: run under xvfb-run";
        else if (!Xdotool.Available) Skip = "xdotool is not installed";
    }
}

/// <summary>Runs xdotool as a player's mouse and keyboard would act on the window.</summary>
public static class Xdotool
{
    public static bool Available { get; } = Probe();

    /// <summary>Starts xdotool with <paramref name="args"/>; the caller keeps running frames until it has exited.</summary>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static bool Probe()
    {
        try
        {
            using var p = Start("version");
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
