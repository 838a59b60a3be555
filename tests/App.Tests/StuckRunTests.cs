/*
 * Copies the built program to a temporary folder, replaces its first house with a scene that has
 * one object and no game controller, and lets autoplay run on the copy. The run must end by itself
 * with an exit code and one line that names the cause. Working on a copy leaves the build output
 * as it was.
 */
namespace App.Tests;

/// <summary>A headless run of levels that cannot finish one says so and exits non-zero instead of running on.</summary>
public sealed class StuckRunTests : IDisposable
{
    private readonly string _program = Path.Combine(Path.GetTempPath(), "hb-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException, so it is ignored like a file still in use.
            Directory.Delete(_program, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_house_without_a_game_controller_ends_the_run_with_one_line_and_exit_code_1()
    {
        // The built program with a first house that has no game controller.
        foreach (var dir in Directory.EnumerateDirectories(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            // The folders come first because File.Copy does not create missing ones.
            Directory.CreateDirectory(Path.Combine(_program, Path.GetRelativePath(AppContext.BaseDirectory, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(_program, Path.GetRelativePath(AppContext.BaseDirectory, file)));
        }
        File.WriteAllText(Path.Combine(_program, "content", "scenes", "Level1.json"), """{ "objects": [ { "name": "Empty Lot" } ] }""");
        using var game = new GameProcess { ProgramDir = _program };

        var (code, _, stderr) = game.Run(TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--levels", "1", "--data-dir", game.DataDir);

        Assert.Equal(1, code);
        Assert.Equal("housebreakers: Level1 has no game controller (GameManager), so its level can never end", stderr.Trim());
    }
}
