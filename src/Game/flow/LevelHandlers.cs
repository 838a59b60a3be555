using Engine;

/// <summary>Carries the countdown length of each house.</summary>
public class LevelHandlers : Behaviour
{
    private static readonly int[] SecondsByLoopLevel = [40, 50, 50, 60, 60, 70, 70, 70, 85, 85];

    /// <summary>The level countdown in whole seconds for the stored level number.</summary>
    public static int GetTimerByLevel() => TimerOfLoopLevel(DataState.GetCurrentLoopLevel());

    /// <summary>A loop level outside 1..10 gets the first house's 40 seconds.</summary>
    public static int TimerOfLoopLevel(int loopLevel) =>
        loopLevel is >= 1 and <= 10 ? SecondsByLoopLevel[loopLevel - 1] : SecondsByLoopLevel[0];
}
