namespace Heartline.Engine;

/// <summary>The asset kinds the engine knows. Each module adds its loader here.</summary>
internal static class BuiltInLoaders
{
    internal static void RegisterAll()
    {
        // Filled by the content, audio, animation and atlas modules.
        Resources.RegisterLoader(new PrefabLoader()); Resources.RegisterLoader(new SceneLoader()); Resources.RegisterLoader(new DataAssetLoader());
        Resources.RegisterLoader(new SpriteAtlasLoader()); Resources.RegisterLoader(new SpriteImageLoader());
        Resources.RegisterLoader(new AnimationClipLoader()); Resources.RegisterLoader(new AnimatorControllerLoader());
        Resources.RegisterLoader(new AudioClipLoader());
    }
}
