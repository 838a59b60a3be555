using Engine;

/// <summary>Marks the text label that shows an item's size.</summary>
public class SizeText : Behaviour
{
}
