namespace Engine;

/// <summary>The application's product name; a runtime reads its own from its options (<see cref="Runtime.ProductName"/>).</summary>
public static class Product
{
    public const string DefaultName = "Housebreakers";
}
