/// <summary>A rectangle of grid cells: <see cref="X"/> east and <see cref="Z"/> north of the plan's south-west corner.</summary>
public readonly record struct GridRect(int X, int Z, int Width, int Depth);
