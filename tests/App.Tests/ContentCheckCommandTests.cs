/*
 * Runs the content check as a separate process and reads the verdict from its exit code and
 * output. Sound content gives 0 and an empty stdout, faulty content gives 3 and its findings on
 * stdout, a missing folder gives 2 and one line on stderr. The faulty case edits a copy in the
 * test's data folder, so the shipped files stay as they are.
 */
namespace App.Tests;

/// <summary><c>--check-content</c> run as a maintainer would, on the shipped content and on a broken copy.</summary>
public sealed class ContentCheckCommandTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shipped_content_checks_clean_with_exit_code_0()
    {
        var (code, stdout, stderr) = _game.Run("--check-content");
        // Both streams serve as the failure message, so a failing check shows what it found.
        Assert.True(code == 0, stdout + stderr);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("prefabs/Items/Bed.json", ", \"labelContent\": \"label\"", "", "item.labelContent: ItemController needs a link to an object here")]
    [InlineData("prefabs/Thief.json", "\"graph\": \"ThiefAnimation\"", "\"graph\": \"ThiefAnimaton\"", ".graph: no AnimationGraph is named 'ThiefAnimaton'")]
    public void A_copy_with_a_link_removed_or_a_graph_misspelt_exits_3_naming_file_line_and_field(string file, string find, string replace, string expected)
    {
        var copy = Path.Combine(_game.DataDir, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var path = Path.Combine(copy, file);
        var text = File.ReadAllText(path);
        // Replace changes nothing when the text is not found; without this check, a reworded
        // prefab would leave the copy intact and the failure hard to explain.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        var (code, stdout, _) = _game.Run("--check-content", copy);

        Assert.Equal(3, code);
        var lines = stdout.TrimEnd('\n').Split('\n');
        // The line must begin with path, line number and colon. The path is escaped because its
        // dots would otherwise match any character.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $"^{System.Text.RegularExpressions.Regex.Escape($"{copy}/{file}:")}[0-9]+: ") && l.Contains(expected));
    }

    [Fact]
    public void A_folder_that_is_not_there_is_one_line_and_exit_code_2()
    {
        var (code, _, stderr) = _game.Run("--check-content", Path.Combine(_game.DataDir, "nowhere"));
        Assert.Equal(2, code);
        Assert.Single(stderr.Trim().Split('\n'));
    }
}
