using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The start-up script of the first scene: analytics, logging off, the single instance, language, game scene.</summary>
public sealed class ApplicationScene : TovApplication
{
    public const string GameScenePath = "Game/Scenes/GameScene";

    protected override void SuperOnAwake()
    {
        GameAnalyticsHelper.Init();
        Log.Enabled = false;
        base.SuperOnAwake(); // throws for a second application object: no language, no scene load
        Initialize();
        CheckGameScene();
        Log.Info("ApplicationScene: loading " + GameScenePath);
        SceneManager.LoadScene(GameScenePath);
    }

    /// <summary>Where the game has its pause menu the back key goes through it (it asks before quitting).</summary>
    protected override void OnBackKey()
    {
        if (!PauseMenu.Back()) QuitGame();
    }

    /// <summary>
    /// The game's first scene must carry this script, or nothing would start; the host checks it before the
    /// window opens (a scene asked for by name on the command line may be anything).
    /// </summary>
    public static void CheckFirstScene(string path)
    {
        var scene = Resources.Load<SceneAsset>(path) ?? throw new ContentException(path, "", "missing: the game's first scene");
        if (!Holds(scene, t => t.GameObject.GetComponent<ApplicationScene>() != null))
            throw new ContentException(path, "objects", "no object carries the ApplicationScene script, so the game would never start");
    }

    /// <summary>The game scene must exist, start the game, hold a camera and the canvas the HUD goes under; else nothing would show.</summary>
    private static void CheckGameScene()
    {
        var scene = Resources.Load<SceneAsset>(GameScenePath)
            ?? throw new ContentException(GameScenePath, "", "missing: the game cannot start without its game scene");
        if (!Holds(scene, t => t.GameObject.GetComponent<GameScene>() != null))
            throw new ContentException(GameScenePath, "objects", "no object carries the GameScene script, so no level would ever load");
        if (!Holds(scene, t => t.GameObject.GetComponent<Camera>() != null))
            throw new ContentException(GameScenePath, "objects", "no object carries a Camera, so nothing would be drawn");
        if (!Holds(scene, t => t.GameObject.Name == "Canvas" && t.GameObject.GetComponent<Canvas>() != null))
            throw new ContentException(GameScenePath, "objects", "no object named 'Canvas' with a Canvas for the HUD and the result screen");
    }

    /// <summary>Whether any object of the scene, at any depth, is one the test accepts.</summary>
    private static bool Holds(SceneAsset scene, Func<Transform, bool> test)
    {
        foreach (var root in scene.Roots)
            if (Holds(root.Transform, test)) return true;
        return false;
    }

    private static bool Holds(Transform t, Func<Transform, bool> test)
    {
        if (test(t)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (Holds(t.GetChild(i), test)) return true;
        return false;
    }

    private static void Initialize()
    {
        var asset = SettingReader.Asset;
        if (asset == null) return; // the reader has logged it; the game runs in its default language
        asset.Language = ChooseLanguage(Application.SystemLanguage);
        Log.Info("ApplicationScene: language " + asset.Language);
    }

    /// <summary>Every Chinese variant runs as Chinese; any other language as itself.</summary>
    public static SystemLanguage ChooseLanguage(SystemLanguage device) => device switch
    {
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional or SystemLanguage.Chinese => SystemLanguage.Chinese,
        _ => device,
    };
}
