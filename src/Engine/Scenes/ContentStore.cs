namespace Engine;

/// <summary>
/// The game's packaged data: scenes, prefabs, sounds, images and fonts below one content folder.
/// Resource paths such as "Prefabs/PileOfCash" are resolved inside that folder only, matching each
/// folder and file name without regard to case.
/// </summary>
public sealed class ContentStore
{
    /// <param name="shownAs">How messages name the folder ("content" for the game's own).</param>
    public ContentStore(string root, string shownAs = "content")
    {
        _shownAs = shownAs.TrimEnd('/');
        // "content/" and "content" are the same folder: the root carries no trailing separator to double.
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    /// <summary>How messages name the folder.</summary>
    public string ShownAs => _shownAs;

    /// <summary>Resource paths are short; a longer one is refused before the file system sees it.</summary>
    public const int MaxPathLength = 260;

    /// <summary>The content folder copied beside the program.</summary>
    public static ContentStore Default() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Maps a resource path (with or without extension) onto a file inside the content folder.
    /// Throws <see cref="ContentPathException"/> for an absolute path, one that leaves the folder, or one that is not there.
    /// </summary>
    public string Resolve(string resourcePath, params string[] extensions)
    {
        var relative = Confine(resourcePath);
        var parts = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var dir = Root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            dir = MatchEntry(dir, parts[i], directory: true)
                ?? throw new ContentPathException(resourcePath, $"no folder '{parts[i]}' in {Display(dir)}");
        }
        var last = parts[^1];
        var candidates = extensions.Length == 0 ? [""] : extensions;
        foreach (var ext in candidates)
        {
            var name = last.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? last : last + ext;
            var file = MatchEntry(dir, name, directory: false);
            if (file is not null) return file;
        }
        throw new ContentPathException(resourcePath, $"no such resource in {Display(dir)}");
    }

    public bool Exists(string resourcePath, params string[] extensions)
    {
        try
        {
            Resolve(resourcePath, extensions);
            return true;
        }
        catch (ContentPathException)
        {
            return false;
        }
    }

    public string ReadText(string resourcePath, params string[] extensions) => File.ReadAllText(Resolve(resourcePath, extensions));

    public byte[] ReadBytes(string resourcePath, params string[] extensions) => File.ReadAllBytes(Resolve(resourcePath, extensions));

    /// <summary>Checks that the path is relative and stays inside the content folder; returns it with forward slashes.</summary>
    public string Confine(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) throw new ContentPathException(resourcePath ?? "", "the path is empty");
        if (resourcePath.Length > MaxPathLength) throw new ContentPathException(resourcePath, $"the path is longer than {MaxPathLength} characters");
        foreach (char c in resourcePath)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) throw new ContentPathException(resourcePath, "the path holds a control character or broken text");
        }
        var normal = resourcePath.Replace('\\', '/');
        if (Path.IsPathRooted(normal) || normal.StartsWith('/') || (normal.Length > 1 && normal[1] == ':'))
        {
            throw new ContentPathException(resourcePath, "absolute paths are not allowed; name a resource inside content/");
        }
        var parts = normal.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var p in parts)
        {
            if (p == "..") throw new ContentPathException(resourcePath, "the path leaves content/");
        }
        if (parts.Length == 0) throw new ContentPathException(resourcePath, "the path is empty");
        var full = Path.GetFullPath(Path.Combine(Root, string.Join('/', parts.Where(p => p != "."))));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentPathException(resourcePath, "the path leaves content/");
        }
        return string.Join('/', parts.Where(p => p != "."));
    }

    private static string? MatchEntry(string dir, string name, bool directory)
    {
        if (!Directory.Exists(dir)) return null;
        var exact = Path.Combine(dir, name);
        if (directory ? Directory.Exists(exact) : File.Exists(exact)) return ResolveLink(exact, dir);
        var entries = directory ? Directory.EnumerateDirectories(dir) : Directory.EnumerateFiles(dir);
        foreach (var e in entries)
        {
            if (string.Equals(Path.GetFileName(e), name, StringComparison.OrdinalIgnoreCase)) return ResolveLink(e, dir);
        }
        return null;
    }

    // A link inside content/ must not lead out of it either.
    private static string? ResolveLink(string path, string dir)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        return target is not null && target.StartsWith(Path.GetFullPath(dir), StringComparison.Ordinal) ? path : null;
    }

    private readonly string _shownAs;

    private string Display(string dir) => _shownAs + "/" + Path.GetRelativePath(Root, dir).Replace('\\', '/').TrimStart('.');
}
