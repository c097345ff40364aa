namespace Heartline.Engine;

/// <summary>
/// The JSON content kinds: "prefab" (a template GameObject), "scene" (a SceneAsset) and "asset" (a ScriptableAsset).
/// A JSON file without a readable "kind" is claimed too, so that loading it reports what is wrong.
/// </summary>
internal abstract class JsonKindLoader : IAssetLoader
{
    private static readonly string[] Exts = { ".json" };

    protected abstract string Kind { get; }
    public abstract Type AssetType { get; }
    public IReadOnlyList<string> Extensions => Exts;

    public bool CanLoad(string fullPath, Type requested) => ContentReader.Claims(fullPath, requested, AssetType, Kind, orAnyOf: true);

    public abstract object Load(string fullPath, string resourcePath, Type requested);
}

internal sealed class PrefabLoader : JsonKindLoader
{
    protected override string Kind => "prefab";
    public override Type AssetType => typeof(GameObject);
    public override object Load(string fullPath, string resourcePath, Type requested) => ContentReader.LoadPrefab(fullPath, resourcePath);
}

internal sealed class SceneLoader : JsonKindLoader
{
    protected override string Kind => "scene";
    public override Type AssetType => typeof(SceneAsset);
    public override object Load(string fullPath, string resourcePath, Type requested) => ContentReader.LoadScene(fullPath, resourcePath);
}

internal sealed class DataAssetLoader : JsonKindLoader
{
    protected override string Kind => "asset";
    public override Type AssetType => typeof(ScriptableAsset);
    public override object Load(string fullPath, string resourcePath, Type requested) => ContentReader.LoadAsset(fullPath, resourcePath);
}
