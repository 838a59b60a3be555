using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>raylib's own log: silent for players, every line from INFO up for whoever asks to see it.</summary>
public static class RaylibLog
{
    /// <summary>The level chosen by <see cref="Configure"/> (silent until then).</summary>
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.None;

    public static void Configure(bool verbose)
    {
        Level = verbose ? TraceLogLevel.Info : TraceLogLevel.None;
        SetTraceLogLevel(Level);
    }

    /// <summary>Runs <paramref name="call"/> showing at most errors: for loads known to warn harmlessly.</summary>
    public static T ErrorsOnly<T>(Func<T> call)
    {
        SetTraceLogLevel((TraceLogLevel)Math.Max((int)Level, (int)TraceLogLevel.Error));
        try
        {
            return call();
        }
        finally
        {
            SetTraceLogLevel(Level);
        }
    }
}
