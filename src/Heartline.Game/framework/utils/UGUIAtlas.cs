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
    public static Dictionary<AtlasType, SpriteAtlas?> atlas => World.Service<Loaded>().atlases;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<Loaded>();

    // per world: atlases are assets of the world that loaded them
    private sealed class Loaded { public readonly Dictionary<AtlasType, SpriteAtlas?> atlases = new(); }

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
