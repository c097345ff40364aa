namespace Heartline.Game;

/// <summary>Reads the game's settings asset.</summary>
public sealed class SettingReader : IAssetReader<SettingReader, SettingAsset>
{
    public override string AssetNameInResources() => "SettingAsset";
}
