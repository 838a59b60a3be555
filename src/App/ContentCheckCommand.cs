using Engine;

namespace App;

/// <summary><c>--check-content [DIR]</c>: one line per problem on stdout, a summary on stderr; exit 0 when clean, 3 when not.</summary>
public static class ContentCheckCommand
{
    public const int ProblemsFound = 3;

    public static int Run(string? dir)
    {
        string root = dir ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"housebreakers: --check-content: no folder '{SceneFileException.Clean(root, 200)}'");
            return 2;
        }
        // Messages name the files as the user named the folder, or as content/ for the shipped one.
        string shownAs = dir is null ? "content" : dir.TrimEnd('/', '\\');
        var problems = HouseCheck.Run(root, shownAs.Length == 0 ? "/" : shownAs);
        foreach (var problem in problems) Console.WriteLine(problem);
        Console.Error.WriteLine(problems.Count == 0
            ? $"housebreakers: {shownAs}: no problem found"
            : $"housebreakers: {shownAs}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : ProblemsFound;
    }
}
