namespace Engine;

/// <summary>The local date and time, as the machine's clock tells it.</summary>
public interface IWallClock
{
    DateTimeOffset Now { get; }
}
