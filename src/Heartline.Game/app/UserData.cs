namespace Heartline.Game;

/// <summary>
/// The player's progress: one stored int under "LevelId". The two values share that key on purpose (stored
/// progress on existing installs depends on it); they differ only in what they read before the first win.
/// </summary>
public static class UserData
{
    public const string LevelKey = "LevelId";

    /// <summary>The level to play next; 1001 before anything was stored.</summary>
    public static readonly DataHelp LevelId = new(LevelKey, 1001);
    /// <summary>The progress reached; 0 before anything was stored.</summary>
    public static readonly DataHelp PassMaxLevelId = new(LevelKey, 0);

    /// <summary>Stores a level id as the progress and flushes it.</summary>
    public static void FinishLevel(int level) => LevelId.SetValue(level);
}
