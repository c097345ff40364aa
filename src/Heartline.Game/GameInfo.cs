namespace Heartline.Game;

/// <summary>Identity of the game assembly; the host finds the first scene through it.</summary>
public static class GameInfo
{
    public const string Title = "Heartline";
    /// <summary>The first scene, holding the application object.</summary>
    public const string FirstScene = "Game/Scenes/StartScene";
}
