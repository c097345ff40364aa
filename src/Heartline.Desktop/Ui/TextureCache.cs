using Raylib_cs;

namespace Heartline.Desktop.Ui;

/// <summary>
/// Sprite atlas textures, loaded once per file with smooth filtering. Files decoded ahead on other threads
/// (with their mip chain) only need their upload at first use. A file that fails to load is remembered
/// and drawn as a plain box.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Image>> decoding = new(StringComparer.Ordinal);

    /// <summary>Starts decoding these image files on the thread pool; the tasks are keyed by full path.</summary>
    public static Dictionary<string, Task<Image>> DecodeAhead(IEnumerable<string> paths)
    {
        var tasks = new Dictionary<string, Task<Image>>(StringComparer.Ordinal);
        foreach (var p in paths) tasks.TryAdd(Path.GetFullPath(p), Task.Run(() => DecodeWithMipmaps(p)));
        return tasks;
    }

    /// <summary>Takes over images being decoded ahead (see <see cref="DecodeAhead"/>).</summary>
    public void Adopt(Dictionary<string, Task<Image>> ahead)
    {
        foreach (var (path, task) in ahead) decoding.TryAdd(path, task);
        // room for every one of them: a sprite first drawn mid-play (the result screen's) must not grow the table
        textures.EnsureCapacity(textures.Count + ahead.Count);
    }

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!textures.TryGetValue(path, out var t))
        {
            t = Load(path);
            if (t is null) Console.Error.WriteLine($"warning: sprite texture could not be loaded: {path}");
            textures[path] = t;
        }
        texture = t ?? default;
        return t is not null;
    }

    private unsafe Texture2D? Load(string path)
    {
        if (decoding.Remove(Path.GetFullPath(path), out var ahead))
        {
            var image = ahead.Result;
            if (image.Data != null)
            {
                var uploaded = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                if (uploaded.Id != 0)
                {
                    Raylib.SetTextureFilter(uploaded, TextureFilter.Trilinear);
                    return uploaded;
                }
            }
        }
        if (!File.Exists(path)) return null;
        var loaded = Raylib.LoadTexture(path);
        if (loaded.Id == 0) return null;
        Raylib.GenTextureMipmaps(ref loaded);
        Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
        return loaded;
    }

    /// <summary>
    /// Decodes an image to RGBA and appends its mip levels, each the 2×2 average of the one above (what the
    /// GPU's own generator does), so the window thread only uploads. CPU only; safe on any thread.
    /// </summary>
    public static unsafe Image DecodeWithMipmaps(string path)
    {
        if (!File.Exists(path)) return default;
        var image = Raylib.LoadImage(path);
        if (image.Data == null) return image;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height, levels = 1;
        long total = (long)w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 4;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, (long)w * h * 4);
        byte* src = data, dst = data + (long)w * h * 4;
        for (int level = 1, sw = w, sh = h; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    byte* a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    byte* c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    byte* o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
            src = dst; dst += (long)dw * dh * 4; sw = dw; sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        return image;
    }

    public unsafe void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var pending in decoding.Values) if (pending.Result.Data != null) Raylib.UnloadImage(pending.Result);
        decoding.Clear();
    }
}
