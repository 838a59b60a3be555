/*
 * Damages copies of the JSON files in the content directory at random and feeds each result to the
 * scene parser. A sample picks a file and one to three mutations, Apply makes the edits on the
 * text in memory, and the parser must then return or throw a SceneFileException of the promised
 * form. Static initialisers run in textual order, so the token tables and the file list must stay
 * above the generators that read their lengths.
 */
using CsCheck;
using Engine;

namespace Game.Tests.level;

/// <summary>
/// The loader is total: whatever is done to a shipped scene or prefab, loading it gives a definition or
/// one <see cref="SceneFileException"/> whose message is one bounded line naming the file; nothing else.
/// </summary>
public sealed class LoaderPropertyTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Sorting by ordinal path keeps a file index pointing at the same file whatever order the disk
    /// lists them in. Shown is the name handed to the parser, with forward slashes on each
    /// platform, and the error message must begin with it. The physics settings are no scene or
    /// prefab, so they are left out.
    /// </summary>
    private static readonly (string Shown, string Text)[] Files = Directory
        .EnumerateFiles(Shipped, "*.json", SearchOption.AllDirectories)
        .Where(f => !Path.GetFileName(f).Equals("physics.json", StringComparison.OrdinalIgnoreCase))
        .Order(StringComparer.Ordinal)
        .Select(f => ("content/" + Path.GetRelativePath(Shipped, f).Replace('\\', '/'), File.ReadAllText(f)))
        .ToArray();

    // What a hostile or careless edit puts in: structure, extreme numbers, broken text, paths out of place, huge texts.
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "[]", "{}", "-", "e",
        "1e38", "-1e38", "3.4e39", "1e400", "-0", "2147483648", "-2147483649", "0.0000001", "NaN",
        "\"\\u0000\"", "\"\\uD800\"", "\"\\uDC00x\"", "\"Prefabs/\\u0000Thief\"", "\"scenes/Level1\"", "\"Prefabs/../scenes/Level1\"",
        "\"/etc/passwd\"", "\"Prefabs/Screens\"", "\"Prefabs/Missing\"", "\"ThiefAnimaton\"", "\"#1\"", "\"a/b\"",
        "\"" + new string('x', 3000) + "\"", "\"line\\nbreak\"", "\"parent\": \"screens\"", "\"type\": \"Nothing\"",
        "\"children\": [{}]", "\"overrides\": {}", "\"prefab\": \"Prefabs/Thief\"", "\"cellSize\": 1e38", "\"wallHeight\": 1e38",
    ];

    // Keys with values, put in at the start of an object so that the text stays JSON.
    private static readonly string[] Pairs =
    [
        "\"parent\": \"screens\"", "\"parent\": \"player\"", "\"id\": \"screens\"", "\"id\": \"\"", "\"prefab\": \"scenes/Level1\"",
        "\"prefab\": \"Prefabs/\\u0000x\"", "\"prefab\": \"Prefabs/Confetti\"", "\"type\": \"Link\\uD800er\"", "\"type\": \"Animator\"",
        "\"graph\": \"Nope\"", "\"value\": -1", "\"size\": 1e9", "\"scale\": 1e38", "\"position\": [1e38, 0, 0]", "\"rotation\": [0, 0, 0, 0]",
        "\"cellSize\": 1e38", "\"wallHeight\": 1e38", "\"origin\": [0, 1e30, 0]", "\"layer\": \"Lava\"", "\"layer\": 99", "\"active\": 1",
        "\"children\": [ { \"id\": \"player\" } ]", "\"behaviours\": [ { \"type\": \"ItemController\" } ]", "\"overrides\": { \"Nope\": {} }",
        "\"plan\": [ \"#.#\" ]", "\"rooms\": { \"L\": { \"name\": \"\\uD800\", \"floor\": \"#FFFFFF\" } }", "\"\\uDFFF\": 1",
    ];

    private static readonly string[] Numbers = ["1e38", "-1e38", "1e39", "-5", "0", "2147483648", "1e-45", "999999999", "-0.0"];

    /// <summary>
    /// At is a fraction of the text's length, so one generator suits files of any size. Token is
    /// reduced by modulo to the table that the kind uses: 50 picks index 7 of the 43 tokens, index
    /// 23 of the 27 pairs and index 5 of the 9 numbers.
    /// </summary>
    private static readonly Gen<(int Kind, double At, int Length, int Token)> Mutation =
        Gen.Select(Gen.Int[0, 11], Gen.Double.Unit, Gen.Int[1, 40], Gen.Int[0, Tokens.Length + Pairs.Length]);

    private static readonly Gen<(int File, (int Kind, double At, int Length, int Token)[] Mutations)> Mutant =
        Gen.Select(Gen.Int[0, Files.Length - 1], Mutation.Array[1, 3]);

    [Fact]
    public void Every_mutant_of_a_shipped_file_loads_or_is_one_bounded_line()
    {
        // Without the level scenes beside the test build, the sample would say little about them,
        // so their presence is checked first.
        Assert.Contains(Files, f => f.Shown.StartsWith("content/scenes/Level", StringComparison.Ordinal));
        var layers = PhysicsSettingsFile.LoadNames(new ContentStore(Shipped));
        // Samples run on four threads, and each gets a library of its own instead of sharing one.
        var library = new ThreadLocal<SceneLibrary>(() => new SceneLibrary(new ContentStore(Shipped), layers: layers));
        Mutant.Sample(m =>
        {
            var (file, mutations) = m;
            var (shown, text) = Files[file];
            // Each mutation works on the result of the one before, so its position is measured in
            // the text as already changed.
            foreach (var mutation in mutations) text = Apply(text, mutation);
            try
            {
                // The returned definition is ignored, since loading is an accepted outcome. An
                // exception of another type is not caught below and fails the sample.
                SceneParser.Parse(shown, text, library.Value!.LoadPrefab, layers);
            }
            catch (SceneFileException e)
            {
                Assert.StartsWith(shown, e.Message);
                Assert.InRange(e.Message.Length, 1, SceneFileException.MaxMessageLength);
                Assert.DoesNotContain('\n', e.Message);
                Assert.DoesNotContain('\r', e.Message);
            }
        }, iter: 5000, threads: 4, print: m => $"{Files[m.Item1].Shown} with {string.Join("; ", m.Item2)}");
    }

    private static string Apply(string text, (int Kind, double At, int Length, int Token) m)
    {
        // Both values are clamped so that the edits stay inside the text. With 80 characters, At
        // 0.75 and Length 40, the position is 60 and the length is cut to 20.
        int at = Math.Min((int)(m.At * text.Length), text.Length);
        int length = Math.Min(m.Length, text.Length - at);
        var token = Tokens[m.Token % Tokens.Length];
        switch (m.Kind)
        {
            case 0: return text.Remove(at, length);
            case 1: return text.Insert(at, token);
            case 2: return text.Remove(at, length).Insert(at, token);
            case 3:
            case 4:
                {
                    // The next number becomes an extreme one.
                    int start = IndexOfAny(text, at, c => char.IsAsciiDigit(c));
                    // The search starts at a digit, so a leading minus stays: "-12.5" with the
                    // replacement "-5" becomes "--5". Digits inside quoted text match too, such as
                    // the one in "Level1".
                    if (start < 0) return text;
                    int end = start;
                    while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
                    return text.Remove(start, end - start).Insert(start, Numbers[m.Token % Numbers.Length]);
                }
            case 5:
            case 6:
                {
                    // The next text becomes another.
                    int start = text.IndexOf('"', at);
                    // The position may fall inside a quoted text. Its closing quote is then taken
                    // as an opening one, and the stretch up to the next text is replaced instead.
                    int end = start < 0 ? -1 : text.IndexOf('"', start + 1);
                    if (end < 0) return text;
                    // Tokens that already open with a quote go in as they are; others are wrapped,
                    // so null becomes the text "null".
                    return text.Remove(start, end - start + 1).Insert(start, token.StartsWith('"') ? token : $"\"{token}\"");
                }
            case 7:
            case 8:
            case 9:
                {
                    // A key of our own at the start of the next object.
                    int open = text.IndexOf('{', at);
                    // The pair goes ahead of the object's own members, so a key that the object
                    // already has appears twice.
                    return open < 0 ? text : text.Insert(open + 1, " " + Pairs[m.Token % Pairs.Length] + ",");
                }
            case 10:
                {
                    // The next value after a key becomes a token.
                    int colon = text.IndexOf(':', at);
                    if (colon < 0) return text;
                    // The value ends at the first comma or closing bracket, even inside an array:
                    // in "[1, 2, 3]" only "[1" is replaced, and ", 2, 3]" is left behind.
                    int end = IndexOfAny(text, colon + 1, c => c is ',' or '}' or ']');
                    return end < 0 ? text : text.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + token);
                }
            // Kind 11 lands here and repeats the chosen stretch, which can double a key, a bracket
            // or part of a number.
            default: return text.Insert(at, text.Substring(at, length));
        }
    }

    /// <summary>
    /// Gives the first matching index at or after from, or -1 when there is none, including when
    /// from equals the length.
    /// </summary>
    private static int IndexOfAny(string text, int from, Func<char, bool> match)
    {
        for (int i = from; i < text.Length; i++)
        {
            if (match(text[i])) return i;
        }
        return -1;
    }
}
