namespace Engine;

/// <summary>The footprint kind of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    Box,
    Circle,
}
