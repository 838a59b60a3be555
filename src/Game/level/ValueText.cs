using Engine;

/// <summary>Marks the text label that shows an item's value.</summary>
public class ValueText : Behaviour
{
}
