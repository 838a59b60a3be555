/*
 * Runs HouseCheck over the shipped content, which must give no problem, and over temporary copies
 * that have been damaged in one place. A copy is made by CopyShipped, changed on disk and then
 * checked under the display name "copy", so the expected texts do not depend on the temp path.
 * Dispose removes the copy after each test.
 */
using Engine;

namespace Game.Tests.level;

/// <summary>The content check over the shipped files, and over copies with one fault put in.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The random part gives each test instance a folder of its own, so cases running side by side
    /// cannot overwrite each other. The folder is not created here.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "hb-content-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A failed delete, for instance because a file is still open, must not fail the test; the
        // folder is then left behind in the temp directory.
        try
        {
            // The test over the shipped files makes no copy, so there may be nothing to delete.
            if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        var problems = HouseCheck.Run(Shipped);
        // The problems are joined into the failure message, so a failing run lists them all and
        // not just their count.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // File, text replaced, its replacement, a text on the line the problem names, and what the line says after "file:line: ".
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        { "prefabs/Items/Bed.json", "\"labelContent\": \"label\"", "\"cantReach\": false", "\"type\": \"ItemController\"", "item.labelContent: ItemController needs a link to an object here" },
        { "prefabs/Thief.json", "\"graph\": \"ThiefAnimation\"", "\"graph\": \"ThiefAnimaton\"", "ThiefAnimaton", ".graph: no AnimationGraph is named 'ThiefAnimaton'" },
        { "prefabs/Items/Bed.json", "\"value\": 180", "\"value\": -180", "-180", "item.value: -180 is out of range; expected 0 to 1000000" },
        { "prefabs/Confetti.json", "\"kind\": \"Confetti\"", "\"kind\": \"Confeti\"", "Confeti", "Confetti.kind: expected one of" },
        { "prefabs/Screens.json", "\"anchorMax\": [1, 0.33333334]", "\"anchorMax\": [1, 0.333]", "\"type\": \"GameManager\"", "gameController.tapToStart: the tap-to-start area spans x 0 to 540, y 0 to 319.68, but the game controller starts on taps across the screen from y 0 to 320" },
        { "scenes/Level4.json", "\"meshResolution\": 1,", "\"meshResolution\": 0.004,", "\"meshResolution\": 0.004", ".meshResolution: viewAngle 60 x meshResolution 0.004 rounds to no ray step" },
        { "scenes/Level1.json", "\"objects\": [", "\"objects\": [\n{ \"name\": \"Far Plant\", \"prefab\": \"Prefabs/Items/Plant\", \"position\": [60, 0, 60] },", "Far Plant", "Far Plant.position: this item cannot be reached from the thief" },
    };

    /// <summary>
    /// Two expected texts hold worked numbers. An anchor of 0.333 on a height of 960 ends at 319.68
    /// instead of 320, and a view angle of 60 times a resolution of 0.004 is 0.24, which rounds to
    /// zero rays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_put_into_a_copy_is_named_by_file_line_object_and_field(string file, string find, string replace, string lineOf, string expected)
    {
        CopyShipped();
        var path = Path.Combine(_copy, file);
        var text = File.ReadAllText(path);
        // If the shipped file no longer holds this text, Replace would change nothing; failing
        // here points at the outdated case rather than at the checker.
        Assert.Contains(find, text);
        text = text.Replace(find, replace);
        File.WriteAllText(path, text);
        // The line number is one more than the line breaks before the first match in the changed
        // text. It has to be the changed text: the "Far Plant" case adds a line break of its own,
        // which moves the object one line down.
        int line = text[..text.IndexOf(lineOf, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

        var problems = HouseCheck.Run(_copy, "copy").Select(p => p.ToString()).ToList();

        // One fault may lead to further problems, so it is enough that one of them has the right
        // place and message.
        Assert.Contains(problems, p => p.StartsWith($"copy/{file}:{line}: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
        Assert.All(problems, p => Assert.DoesNotContain('\n', p));
    }

    [Fact]
    public void A_house_without_screens_controller_or_thief_is_refused_by_name()
    {
        CopyShipped();
        File.WriteAllText(Path.Combine(_copy, "scenes", "Level11.json"), """{ "objects": [ { "name": "Empty Lot" } ] }""");
        var problems = HouseCheck.Run(_copy, "copy").Select(p => p.ToString()).ToList();
        // The whole list is compared in order, so the untouched houses must add nothing to it.
        Assert.Equal(
            ["copy/scenes/Level11.json:1: Level11: the house has no game controller (GameManager)", "copy/scenes/Level11.json:1: Level11: the house has no thief for the player"],
            problems);
    }

    [Fact]
    public void A_broken_physics_settings_file_is_one_problem_and_nothing_is_built()
    {
        CopyShipped();
        // The JSON stops in the middle of an array, so it cannot be parsed. The single problem
        // names the file without a line.
        File.WriteAllText(Path.Combine(_copy, "physics.json"), "{ \"layers\": [");
        var problem = Assert.Single(HouseCheck.Run(_copy, "copy"));
        Assert.StartsWith("copy/physics.json: ", problem.ToString());
    }

    [Fact]
    public void A_folder_without_houses_is_refused()
    {
        // Creates the copy's root as well. The scenes folder exists but is empty, so the missing
        // houses are what gets reported.
        Directory.CreateDirectory(Path.Combine(_copy, "scenes"));
        Assert.Equal(["copy/scenes: there is no house to play (no Level1.json and so on)"], HouseCheck.Run(_copy, "copy").Select(p => p.ToString()));
    }

    private void CopyShipped()
    {
        // Folders come first because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.EnumerateDirectories(Shipped, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(_copy, Path.GetRelativePath(Shipped, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(Shipped, "*.json", SearchOption.AllDirectories))
        {
            // Without the overwrite argument File.Copy throws when the target exists, so this can
            // run only once per copy folder.
            File.Copy(file, Path.Combine(_copy, Path.GetRelativePath(Shipped, file)));
        }
    }
}
