namespace Heartline.Engine;

/// <summary>
/// Named sprites cut from one PNG. Loaded from "Atlas/&lt;name&gt;" (a JSON file next to its image):
/// <code>
/// { "kind": "atlas", "image": "Game.png",
///   "sprites": { "heart": { "rect": [0, 0, 64, 64] },
///                "panel": { "rect": [64, 0, 96, 96], "border": [24, 24, 24, 24], "pivot": [0.5, 0.5] } } }
/// </code>
/// "image" defaults to the atlas file's name with ".png"; rects are x, y, width, height in pixels from the
/// image's top-left corner; "border" is left, bottom, right, top for nine-slice drawing.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> ordered = new();

    /// <summary>Full file path of the atlas image.</summary>
    public string TexturePath { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    public SpriteAtlas(string name, string texturePath, int textureWidth, int textureHeight)
    {
        Name = name;
        TexturePath = texturePath;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
    }

    public int SpriteCount => ordered.Count;

    /// <summary>The sprites in file order.</summary>
    public IReadOnlyList<Sprite> Sprites => ordered;

    /// <summary>The sprite with this exact name, or null (logged) when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        Log.Warning($"Atlas '{Name}': no sprite named '{name}'");
        return null;
    }

    public bool TryGetSprite(string name, out Sprite? sprite) => sprites.TryGetValue(name, out sprite);

    /// <summary>Adds a sprite of this atlas's image. A second sprite of the same name is refused.</summary>
    public Sprite Add(string name, PixelRect rect, System.Numerics.Vector4 border = default, System.Numerics.Vector2? pivot = null)
    {
        if (sprites.ContainsKey(name)) throw new ArgumentException($"Atlas '{Name}' already has a sprite named '{name}'", nameof(name));
        var s = new Sprite(name, this, TexturePath, TextureWidth, TextureHeight, rect, border, pivot);
        sprites.Add(name, s);
        ordered.Add(s);
        return s;
    }
}
