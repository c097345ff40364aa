using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Identity of the game assembly; the host finds the first scene through it.</summary>
public static class GameInfo
{
    public const string Title = "Heartline";
    /// <summary>The first scene, holding the application object.</summary>
    public const string FirstScene = "Game/Scenes/StartScene";

    /// <summary>
    /// Loads into the current world's content cache what the frames after the start scene need: the game scene
    /// and the stored level's map; a content error surfaces as it would have at level load.
    /// </summary>
    public static void LoadAhead() => LoadAhead(GameManger.StoredMapPath());

    /// <summary>
    /// The same with the map named by the caller: a host reads the stored level in its own world and loads
    /// ahead in a world of its preload's, on another thread, while its window opens.
    /// </summary>
    public static void LoadAhead(string? mapPath)
    {
        Resources.Load<SceneAsset>(ApplicationScene.GameScenePath);
        if (mapPath is not null) Resources.Load<GameObject>(mapPath);
    }
}
