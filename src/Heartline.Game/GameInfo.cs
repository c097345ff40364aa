using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Identity of the game assembly; the host finds the first scene through it.</summary>
public static class GameInfo
{
    public const string Title = "Heartline";
    /// <summary>The first scene, holding the application object.</summary>
    public const string FirstScene = "Game/Scenes/StartScene";

    /// <summary>The build's version, as recorded runs name it (with the commit when the build knows it).</summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute a, ..]
            ? a.InformationalVersion : typeof(GameInfo).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The screens a level's first frame builds under the canvas: a host may load them ahead.</summary>
    public static readonly string[] LevelScreens = { LevelUI.AssetPath, PauseMenu.AssetPath, GameResult.AssetPath };

    /// <summary>
    /// Loads a level's map into the current world ahead of its level (a host reads the stored level's map into
    /// the content store on other threads while the scenes load, then calls this); a content error surfaces as
    /// it would have at level load.
    /// </summary>
    public static void LoadLevelAhead(string mapPath) => Resources.Load<GameObject>(mapPath);
}
