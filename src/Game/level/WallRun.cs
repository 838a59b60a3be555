/// <summary>
/// A straight run of wall cells of one style, from <see cref="First"/> to <see cref="Last"/> along its line
/// (a row when <see cref="AlongX"/>, else a column). An end that meets a doorway reaches the cell's edge, so
/// the doorway is exactly as wide as its cells.
/// </summary>
public readonly record struct WallRun(char Style, bool AlongX, int Line, int First, int Last, bool Low, bool FirstMeetsDoor, bool LastMeetsDoor)
{
    public int Length => Last - First + 1;
}
