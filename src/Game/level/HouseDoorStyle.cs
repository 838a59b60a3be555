/// <summary>A door of the floor plan legend: the object placed in each of its doorways, with an optional id and prefab.</summary>
public sealed record HouseDoorStyle(string Name, string? Id, string? Prefab);
