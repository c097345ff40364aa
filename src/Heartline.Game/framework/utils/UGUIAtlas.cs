using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Sprite atlases by kind, loaded from "Atlas/&lt;kind&gt;" on first use and kept.</summary>
public static class UGUIAtlas
{
    public enum AtlasType
    {
        Game = 0,
    }

    /// <summary>The atlases loaded so far; an entry is null when its file was missing.</summary>
    public static readonly Dictionary<AtlasType, SpriteAtlas?> atlas = new();

    static UGUIAtlas()
    {
        // a reset world stands for a fresh start of the process
        World.OnReset(atlas.Clear);
    }

    /// <summary>The sprite of that name in the atlas of that kind, or null when either is missing.</summary>
    public static Sprite? GetSprite(AtlasType type, string name)
    {
        if (!atlas.TryGetValue(type, out var a))
        {
            a = Resources.Load<SpriteAtlas>("Atlas/" + type);
            atlas[type] = a;
        }
        return a == null ? null : a!.GetSprite(name);
    }
}
