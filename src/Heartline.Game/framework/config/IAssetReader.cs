using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Holds one settings asset, loaded by name from the resource folder on first use.</summary>
public abstract class IAssetReader<READER_T, ASSET_T>
    where READER_T : IAssetReader<READER_T, ASSET_T>, new()
    where ASSET_T : ScriptableAsset
{
    protected static readonly READER_T s_reader = new();
    // per world: each game loads its own copy of the asset
    private sealed class Slot { public ASSET_T? asset; }

    protected static ASSET_T? s_asset { get => World.Service<Slot>().asset; set => World.Service<Slot>().asset = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<Slot>();

    /// <summary>The asset's name in the resource folder.</summary>
    public abstract string AssetNameInResources();

    /// <summary>The asset, loaded on first use; null (and an error logged) when it is missing. A later call tries again.</summary>
    public static ASSET_T? Asset
    {
        get
        {
            if (s_asset != null) return s_asset;
            var name = s_reader.AssetNameInResources();
            s_asset = Resources.Load<ASSET_T>(name);
            if (s_asset == null) Log.Error("Resources 资源目录中无法找到 配置文件 -> " + name);
            return s_asset;
        }
    }
}
