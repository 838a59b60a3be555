using Engine;

/// <summary>A room of the floor plan legend: its name and floor colour; an outdoor room (a yard) lets the walls toward it count as outer walls.</summary>
public sealed record HouseRoomStyle(string Name, Color Floor, bool Outdoor);
