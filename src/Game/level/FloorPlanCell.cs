/// <summary>One cell of a floor plan: its kind and the plan character that chose its room, wall style or door.</summary>
public readonly record struct FloorPlanCell(FloorPlanCellKind Kind, char Symbol)
{
    public static readonly FloorPlanCell Outside = new(FloorPlanCellKind.Outside, ' ');

    public bool IsWall => Kind == FloorPlanCellKind.Wall;
}
