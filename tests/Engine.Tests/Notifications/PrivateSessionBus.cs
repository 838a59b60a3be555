using System.Diagnostics;

namespace Engine.Tests.Notifications;

/// <summary>A dbus-daemon of the test's own, on a socket in a temporary folder, stopped with the test.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    public const string DaemonPath = "/usr/bin/dbus-daemon";

    private readonly Process _daemon;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-bus-" + Guid.NewGuid().ToString("N"));

    public PrivateSessionBus()
    {
        Directory.CreateDirectory(_folder);
        var start = new ProcessStartInfo(DaemonPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(_folder, "bus") })
        {
            start.ArgumentList.Add(arg);
        }
        _daemon = Process.Start(start)!;
        // The daemon complains on standard error about its file limit; drain it so it never blocks.
        _daemon.ErrorDataReceived += (_, _) => { };
        _daemon.BeginErrorReadLine();
        Address = _daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _daemon.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>Runs only where dbus-daemon is installed.</summary>
public sealed class NeedsDbusDaemonFactAttribute : FactAttribute
{
    public NeedsDbusDaemonFactAttribute()
    {
        if (!File.Exists(PrivateSessionBus.DaemonPath)) Skip = "dbus-daemon is not installed";
    }
}
