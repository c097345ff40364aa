using Raylib_cs;

namespace Heartline.Desktop.Ui;

/// <summary>Sprite atlas textures, loaded once per file with smooth filtering. A file that fails to load is remembered and drawn as a plain box.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!textures.TryGetValue(path, out var t))
        {
            t = null;
            if (File.Exists(path))
            {
                var loaded = Raylib.LoadTexture(path);
                if (loaded.Id != 0)
                {
                    Raylib.GenTextureMipmaps(ref loaded);
                    Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    t = loaded;
                }
            }
            if (t is null) Console.Error.WriteLine($"warning: sprite texture could not be loaded: {path}");
            textures[path] = t;
        }
        texture = t ?? default;
        return t is not null;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
