/*
 * Turns image content into sprites, either many named rectangles of one PNG described by a JSON
 * file, or a whole PNG as a single sprite. Both loaders take the image's size from the PNG header
 * reader, so no pixels are decoded here. The atlas path reads the top-level keys first, then
 * resolves the image and its size, and only then builds sprites, because each rectangle is checked
 * against that size. Bad content ends the load with a ContentException naming the resource and
 * place, so a partly filled atlas is never returned. The loaders keep no state between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Heartline.Engine;

/// <summary>Reads sprite atlases: a JSON file of kind "atlas" naming rectangles of a PNG beside it.</summary>
internal sealed class SpriteAtlasLoader : IAssetLoader
{
    private static readonly string[] Exts = { ".json" };

    public Type AssetType => typeof(SpriteAtlas);
    public IReadOnlyList<string> Extensions => Exts;

    public bool CanLoad(string fullPath, Type requested) => ContentReader.Claims(fullPath, requested, AssetType, "atlas");

    /// <summary>
    /// The top-level keys may come in any order: the sprites element is only remembered in the
    /// first loop and read once the image size is known. That element belongs to the parsed
    /// document, so all of the building stays inside the using block.
    /// </summary>
    public object Load(string fullPath, string resourcePath, Type requested)
    {
        using (var doc = ContentReader.ParseFile(fullPath, resourcePath))
        {
            var root = doc.RootElement;
            ContentReader.ExpectKind(resourcePath, root, "atlas");
            string imageName = Path.GetFileNameWithoutExtension(fullPath) + ".png";
            JsonElement spritesEl = default;
            bool hasSprites = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "kind": break;
                    case "image":
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                            throw new ContentException(resourcePath, "image", "expected the image file name as a string");
                        imageName = p.Value.GetString()!;
                        break;
                    case "sprites": spritesEl = p.Value; hasSprites = true; break;
                    // An unknown key stops the load, so a misspelt "sprites" cannot pass as an
                    // atlas without any.
                    default: throw new ContentException(resourcePath, p.Name, "unknown key (expected kind, image, sprites)");
                }
            }
            // Tested before the paths are joined, since Path.Combine drops the folder when its
            // second part is rooted. The test looks for ".." anywhere in the text, so a name like
            // "a..b.png" is refused as well.
            if (imageName.Contains("..") || Path.IsPathRooted(imageName))
                throw new ContentException(resourcePath, "image", $"'{imageName}' must be a file beside the atlas");
            var dir = Path.GetDirectoryName(fullPath) ?? ".";
            var imagePath = Path.GetFullPath(Path.Combine(dir, imageName));
            if (!File.Exists(imagePath)) throw new ContentException(resourcePath, "image", $"image file '{imageName}' not found beside the atlas");
            var (w, h) = PngHeader.ReadSize(imagePath, ImageResourcePath(resourcePath, imageName));

            var atlas = new SpriteAtlas(Path.GetFileName(resourcePath), imagePath, w, h);
            // Leaving out "sprites" is allowed and gives an empty atlas that still knows its image
            // and size.
            if (!hasSprites) return atlas;
            if (spritesEl.ValueKind != JsonValueKind.Object)
                throw new ContentException(resourcePath, "sprites", "expected an object of sprite name to { rect, border?, pivot? }");
            foreach (var sp in spritesEl.EnumerateObject())
            {
                var place = "sprites/" + sp.Name;
                // Checked here so that a repeated name is reported with its place in the file;
                // SpriteAtlas.Add would throw a plain ArgumentException.
                if (atlas.TryGetSprite(sp.Name, out _)) throw new ContentException(resourcePath, place, "sprite name appears twice");
                if (sp.Value.ValueKind != JsonValueKind.Object) throw new ContentException(resourcePath, place, "expected { \"rect\": [x, y, w, h] }");
                PixelRect? rect = null;
                Vector4 border = default;
                Vector2? pivot = null;
                foreach (var f in sp.Value.EnumerateObject())
                {
                    switch (f.Name)
                    {
                        case "rect":
                            var r = Numbers(resourcePath, place + "/rect", f.Value, 4);
                            // A float holds every whole number up to 1 << 24 (16777216) exactly,
                            // so the casts below lose nothing. The limit also keeps X + Width and
                            // Y + Height far from int overflow.
                            foreach (var n in r)
                                if (n != MathF.Floor(n) || MathF.Abs(n) > 1 << 24) throw new ContentException(resourcePath, place + "/rect", "expected whole numbers of pixels");
                            rect = new PixelRect((int)r[0], (int)r[1], (int)r[2], (int)r[3]);
                            break;
                        case "border":
                            var b = Numbers(resourcePath, place + "/border", f.Value, 4);
                            if (b[0] < 0 || b[1] < 0 || b[2] < 0 || b[3] < 0) throw new ContentException(resourcePath, place + "/border", "borders cannot be negative");
                            border = new Vector4(b[0], b[1], b[2], b[3]);
                            break;
                        case "pivot":
                            var pv = Numbers(resourcePath, place + "/pivot", f.Value, 2);
                            pivot = new Vector2(pv[0], pv[1]);
                            break;
                        default: throw new ContentException(resourcePath, place + "/" + f.Name, "unknown key (expected rect, border, pivot)");
                    }
                }
                // Checks that need the rectangle wait until all keys of the sprite are read, so
                // "border" may stand before "rect".
                if (rect is not { } rc) throw new ContentException(resourcePath, place, "missing \"rect\": [x, y, width, height]");
                // The far edges may touch the image's edge: in a 64 pixel wide image, x 32 with
                // width 32 ends at 64 and passes, while x 33 ends at 65 and is refused.
                if (rc.Width <= 0 || rc.Height <= 0 || rc.X < 0 || rc.Y < 0 || rc.XMax > w || rc.YMax > h)
                    throw new ContentException(resourcePath, place + "/rect", $"[{rc.X}, {rc.Y}, {rc.Width}, {rc.Height}] does not lie inside the {w}×{h} image");
                // X and Z are the left and right borders, Y and W the bottom and top. Borders of
                // 24 and 24 need a width of at least 48; at exactly 48 no middle is left, which is
                // accepted.
                if (border.X + border.Z > rc.Width || border.Y + border.W > rc.Height)
                    throw new ContentException(resourcePath, place + "/border", "borders are wider than the sprite");
                atlas.Add(sp.Name, rc, border, pivot);
            }
            return atlas;
        }
    }

    /// <summary>The image's resource path beside its atlas ("Atlas/UI.png"), for messages.</summary>
    private static string ImageResourcePath(string atlasPath, string imageName)
    {
        // The slash is kept with the folder part; an atlas path without a slash gives the image
        // name alone.
        int slash = atlasPath.LastIndexOf('/');
        return slash < 0 ? imageName : atlasPath[..(slash + 1)] + imageName;
    }

    /// <summary>
    /// Reads an array of exactly the given length, so callers can index the result without checking
    /// it.
    /// </summary>
    private static float[] Numbers(string file, string place, JsonElement el, int count)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != count)
            throw new ContentException(file, place, $"expected an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var v in el.EnumerateArray())
        {
            // The kind is tested first because GetSingle throws on anything but a number. A number
            // too large for a float, such as 1e39, comes back as infinity and is refused here.
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new ContentException(file, place, $"element {i} is not a finite number");
            result[i++] = v.GetSingle();
        }
        return result;
    }
}

/// <summary>Loads a whole PNG as one sprite ("UI/logo" for UI/logo.png).</summary>
internal sealed class SpriteImageLoader : IAssetLoader
{
    private static readonly string[] Exts = { ".png" };

    public Type AssetType => typeof(Sprite);
    public IReadOnlyList<string> Extensions => Exts;
    /// <summary>
    /// Accepts a request for Sprite or any type a Sprite can be assigned to, without looking at the
    /// file.
    /// </summary>
    public bool CanLoad(string fullPath, Type requested) => requested.IsAssignableFrom(typeof(Sprite));

    public object Load(string fullPath, string resourcePath, Type requested)
    {
        var (w, h) = PngHeader.ReadSize(fullPath, resourcePath + Path.GetExtension(fullPath));
        // The rectangle covers the full image, with no atlas, no borders and the default centre
        // pivot.
        return new Sprite(Path.GetFileName(resourcePath), null, Path.GetFullPath(fullPath), w, h, new PixelRect(0, 0, w, h));
    }
}

/// <summary>Reads a PNG's size from its header without decoding pixels.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The size of the PNG at 'path'; errors name it as 'file' (its resource path).</summary>
    internal static (int width, int height) ReadSize(string path, string file)
    {
        ContentFile.Check(path, file, ContentFile.MaxImageBytes);
        // 24 bytes reach just past the height: 8 of signature, 4 of chunk length, 4 of chunk type,
        // then width and height at 4 each.
        Span<byte> head = stackalloc byte[24];
        int read;
        try
        {
            using var fs = File.OpenRead(path);
            // Keeps reading until the buffer is full or the file ends, as a single Read may return
            // fewer bytes. A short file is not an error here; its count fails the next test.
            read = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"cannot be read: {e.Message}");
        }
        if (read < 24 || !head[..8].SequenceEqual(Signature) || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
            throw new ContentException(file, "", "not a PNG image");
        // PNG stores numbers with the highest byte first: 00 00 01 00 is 256. A value with its top
        // bit set reads as negative, which the check below refuses along with zero.
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0) throw new ContentException(file, "IHDR", $"bad image size {w}×{h}");
        return (w, h);
    }
}

