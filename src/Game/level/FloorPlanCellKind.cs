/// <summary>What one character of a house floor plan stands for.</summary>
public enum FloorPlanCellKind
{
    Outside,
    Room,
    Wall,
    Doorway,
}
