using System.Diagnostics;
using System.Text.Json;

namespace App.Tests;

/// <summary>Runs the built executable as a user would, in a data folder of its own.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "hb-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>The folder of the program and its content; the test's own build by default.</summary>
    public string ProgramDir { get; init; } = AppContext.BaseDirectory;

    public string ReportPath => Path.Combine(DataDir, "report.json");

    public (int ExitCode, string StdOut, string StdErr) Run(params string[] args) => Run(TimeSpan.FromMinutes(5), args);

    /// <summary>How to start the game with <paramref name="args"/>, its output redirected, for tests that watch it run.</summary>
    public ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = ProgramDir,
        };
        start.ArgumentList.Add(Path.Combine(ProgramDir, "Housebreakers.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = DataDir;
        return start;
    }

    /// <param name="timeout">The most the run takes on an idle machine; the wait allows <see cref="Patience"/> more.</param>
    public (int ExitCode, string StdOut, string StdErr) Run(TimeSpan timeout, params string[] args)
    {
        timeout = Patience.Of(timeout);
        var start = StartInfo(args);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and returns at once; <paramref name="environment"/> adds or overrides variables.</summary>
    public Running Start(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo(args);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new Running(Process.Start(start)!, args);
    }

    /// <summary>A started game whose output is being collected.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;
        private readonly string[] _args;

        internal Running(Process process, string[] args)
        {
            Process = process;
            _args = args;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <param name="timeout">The most the run takes on an idle machine; the wait allows <see cref="Patience"/> more.</param>
        public (int ExitCode, string StdOut, string StdErr) Wait(TimeSpan timeout)
        {
            timeout = Patience.Of(timeout);
            if (!Process.WaitForExit(timeout))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not exit within {timeout}: {string.Join(' ', _args)}");
            }
            return (Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>Runs headless with the data folder and report of this fixture added.</summary>
    public JsonDocument RunHeadless(params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", DataDir, "--report", ReportPath };
        all.AddRange(args);
        var (code, _, err) = Run(all.ToArray());
        Assert.True(code == 0, $"exit {code}: {err}");
        return JsonDocument.Parse(File.ReadAllText(ReportPath));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
