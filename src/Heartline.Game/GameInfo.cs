using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Identity of the game assembly; the host finds the first scene through it.</summary>
public static class GameInfo
{
    public const string Title = "Heartline";
    /// <summary>The first scene, holding the application object.</summary>
    public const string FirstScene = "Game/Scenes/StartScene";

    /// <summary>
    /// Loads into the content cache what the frames after the start scene need: the game scene and the
    /// stored level's map. A host may call it on another thread while its window opens, as long as nothing
    /// else uses the engine until it returns; a content error surfaces as it would have at level load.
    /// </summary>
    public static void LoadAhead()
    {
        Resources.Load<SceneAsset>(ApplicationScene.GameScenePath);
        if (GameManger.StoredMapPath() is { } map) Resources.Load<GameObject>(map);
    }
}
