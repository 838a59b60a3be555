/// <summary>What a thief's chosen destination is.</summary>
public enum DestinationKind
{
    DropArea,
    Item,
    Key,
}
