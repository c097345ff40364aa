using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The game's settings asset ("SettingAsset" in the resource folder).</summary>
public sealed class SettingAsset : ScriptableAsset
{
    /// <summary>The language the game runs in; filled from the device at start-up, never written back.</summary>
    public SystemLanguage Language = SystemLanguage.English;
}
