using Engine;

/// <summary>A kind of wall of the floor plan legend: a plain wall, a hedge, a counter; its colour, height and optional top colour.</summary>
public sealed record HouseWallStyle(string Name, Color Color, float Height, Color? TopColor);
