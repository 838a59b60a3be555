using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the interface's pictures, each loaded from content once by resource path. A path that does not
/// resolve is reported once and then drawn as nothing.
/// </summary>
internal sealed class SpriteCache(ContentStore content) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.OrdinalIgnoreCase);
    private bool _disposed;

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? texture = null;
        try
        {
            var file = content.Resolve(path, ".png");
            var loaded = LoadTexture(file);
            if (IsTextureValid(loaded))
            {
                // Icons are drawn smaller than their files: mipmaps keep them smooth.
                GenTextureMipmaps(ref loaded);
                SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture = loaded;
            }
            else
            {
                Console.Error.WriteLine($"sprite '{path}' could not be decoded");
            }
        }
        catch (ContentPathException e)
        {
            Console.Error.WriteLine($"sprite '{path}': {e.Message}");
        }
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _textures.Values)
        {
            if (t is { } texture) UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
