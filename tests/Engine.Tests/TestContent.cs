using Engine;

namespace Engine.Tests;

/// <summary>
/// A content folder in a temporary directory, with the files a test writes into it. Its physics.json names
/// the layers the engine's tests use, all touching each other, until a test writes its own.
/// </summary>
public sealed class TestContent : IDisposable
{
    public const string Layers = """{ "layers": ["Default", "Character", "Keeper", "Obstacle", "ItemStolen", "ItemFallen", "Item", "Trigger", "Wall", "Floor", "Door"] }""";

    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "hb-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        With(PhysicsSettingsFile.ResourcePath, Layers);
    }

    public string Root { get; }

    public ContentStore Store => new(Root);

    public TestContent With(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public Runtime NewRuntime(int seed = 1) => new(new RuntimeOptions { Content = Store, Seed = seed });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
