/*
 * Checks how ContentStore turns a resource path and an extension into a file under its root, and
 * which paths it refuses. The tests share a small content folder on disk with one sound and one
 * prefab, made anew for each test and disposed after it. Accepted paths must come back in the
 * spelling used on disk; refused ones must throw ContentPathException with a telling reason.
 */
namespace Engine.Tests.Scenes;

public class ContentStoreTests : IDisposable
{
    private readonly TestContent _content = new TestContent().With("Sounds/add-coin.wav", "RIFF").With("prefabs/PileOfCash.json", "{}");

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("Sounds/add-coin", ".wav", "Sounds/add-coin.wav")]
    [InlineData("sounds/ADD-COIN", ".wav", "Sounds/add-coin.wav")]
    [InlineData("Prefabs/PileOfCash", ".json", "prefabs/PileOfCash.json")]
    [InlineData("./Prefabs/./PileOfCash.json", ".json", "prefabs/PileOfCash.json")]
    public void Resource_paths_resolve_inside_content_whatever_the_case(string path, string ext, string expected)
    {
        // The case of the disk wins: Prefabs/PileOfCash gives prefabs/PileOfCash.json. Steps of
        // "." are dropped, and an extension already in the path is not added twice.
        Assert.Equal(Path.Combine(_content.Root, expected), _content.Store.Resolve(path, ext));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    public void A_content_folder_named_with_a_trailing_slash_is_the_same_folder(string slash)
    {
        // If the slash stayed in Root, paths built from it would no longer equal those of the same
        // folder named without one.
        var store = new ContentStore(_content.Root + slash);
        Assert.Equal(_content.Root, store.Root);
        Assert.Equal(Path.Combine(_content.Root, "prefabs/PileOfCash.json"), store.Resolve("Prefabs/PileOfCash", ".json"));
    }

    [Theory]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("../outside", "leaves content/")]
    [InlineData("Sounds/../../outside", "leaves content/")]
    [InlineData("Sounds\\..\\..\\outside", "leaves content/")]
    [InlineData("C:/Windows/win.ini", "absolute")]
    [InlineData("", "empty")]
    [InlineData("Sounds/nothing", "no such resource")]
    public void Paths_outside_content_or_to_nothing_are_refused_clearly(string path, string reason)
    {
        // Sounds/../../outside enters one folder and climbs two, so it ends above the root;
        // backslashes count as separators too, and a drive letter makes a path absolute.
        var e = Assert.Throws<ContentPathException>(() => _content.Store.Resolve(path, ".wav"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_link_that_leads_out_of_content_is_not_followed()
    {
        var outside = Path.Combine(Path.GetTempPath(), "hb-outside-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllText(outside, "secret");
        try
        {
            // The link's own path lies inside content, so only looking at where it leads can tell
            // that it must be refused.
            File.CreateSymbolicLink(Path.Combine(_content.Root, "Sounds", "leak.wav"), outside);
            Assert.Throws<ContentPathException>(() => _content.Store.Resolve("Sounds/leak", ".wav"));
        }
        finally
        {
            // This file lies beside the content folder, not in it, so the test removes it itself,
            // even when the assertion fails.
            File.Delete(outside);
        }
    }
}
