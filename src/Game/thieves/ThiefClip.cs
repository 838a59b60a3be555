/// <summary>The clips of the thief's rig.</summary>
public enum ThiefClip
{
    Locomotion,
    Fall,
    Winning,
}
