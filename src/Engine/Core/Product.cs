namespace Engine;

/// <summary>The application's product name, read at run time (for instance for the notification channel).</summary>
public static class Product
{
    public const string DefaultName = "Housebreakers";

    public static string Name { get; set; } = DefaultName;
}
