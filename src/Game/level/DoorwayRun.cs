/// <summary>Doorway cells side by side in one wall line: one opening, and one door object when its character names one.</summary>
public readonly record struct DoorwayRun(char Symbol, bool AlongX, int Line, int First, int Last);
