namespace Engine;

/// <summary>The local date and time of the machine; tests set <see cref="Source"/> to a fixed clock.</summary>
public static class WallClock
{
    public static Func<DateTimeOffset> Source { get; set; } = () => DateTimeOffset.Now;

    public static DateTimeOffset Now => Source();
}
