using System.Numerics;

namespace Heartline.Engine;

/// <summary>A pixel rectangle of an image file (x and y from the image's top-left corner, as image editors count).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
}

/// <summary>
/// A named picture: a rectangle of an image file, usually one entry of a sprite atlas. Headless it is data only
/// (no pixels are decoded); the desktop host loads <see cref="TexturePath"/> once and draws <see cref="Rect"/> of it.
/// </summary>
public sealed class Sprite : EngineObject
{
    /// <summary>The atlas this sprite belongs to, or null for a sprite made from a whole image.</summary>
    public SpriteAtlas? Atlas { get; }

    /// <summary>Full file path of the PNG holding the pixels.</summary>
    public string TexturePath { get; }

    /// <summary>Size of the whole image in pixels (read from its header), for texture coordinates.</summary>
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>The sprite's pixels inside the image, counted from the image's top-left corner.</summary>
    public PixelRect Rect { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero means the sprite stretches as a whole.</summary>
    public Vector4 Border { get; }

    /// <summary>Pivot as a fraction of the rectangle, (0, 0) bottom left; the centre by default.</summary>
    public Vector2 Pivot { get; }

    public Sprite(string name, SpriteAtlas? atlas, string texturePath, int textureWidth, int textureHeight,
        PixelRect rect, Vector4 border = default, Vector2? pivot = null)
    {
        Name = name;
        Atlas = atlas;
        TexturePath = texturePath;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public int Width => Rect.Width;
    public int Height => Rect.Height;

    /// <summary>Whether nine-slice borders are set.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates of the rectangle (u0, v0 at the top-left corner; u1, v1 at the bottom-right).</summary>
    public Vector4 Uv => TextureWidth <= 0 || TextureHeight <= 0
        ? new Vector4(0, 0, 1, 1)
        : new Vector4(Rect.X / (float)TextureWidth, Rect.Y / (float)TextureHeight,
            Rect.XMax / (float)TextureWidth, Rect.YMax / (float)TextureHeight);
}
