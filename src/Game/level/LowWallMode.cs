/// <summary>Which walls along x a house draws low so that the camera, looking north, sees into the rooms.</summary>
public enum LowWallMode
{
    /// <summary>Every wall at full height.</summary>
    None,

    /// <summary>Walls with the outside (or an outdoor room) to their south: the house's front.</summary>
    Front,

    /// <summary>Every wall along x but those with the outside to their north: the house's back stays tall.</summary>
    AllButBack,
}
