/// <summary>What caught a thief.</summary>
public enum CatchSource
{
    Keeper,
    ViewCone,
    Laser,
}
