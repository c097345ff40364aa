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

    /// <summary>The game scene must exist, start the game and hold the canvas the HUD goes under; else nothing would show.</summary>
    private static void CheckGameScene()
    {
        var scene = Resources.Load<SceneAsset>(GameScenePath)
            ?? throw new ContentException(GameScenePath, "", "missing: the game cannot start without its game scene");
        bool starts = false, canvas = false;
        foreach (var root in scene.Roots) Inspect(root.Transform, ref starts, ref canvas);
        if (!starts) throw new ContentException(GameScenePath, "objects", "no object carries the GameScene script, so no level would ever load");
        if (!canvas) throw new ContentException(GameScenePath, "objects", "no object named 'Canvas' for the HUD and the result screen");
    }

    private static void Inspect(Transform t, ref bool starts, ref bool canvas)
    {
        if (t.GameObject.GetComponent<GameScene>() != null) starts = true;
        if (t.GameObject.Name == "Canvas") canvas = true;
        for (int i = 0; i < t.ChildCount; i++) Inspect(t.GetChild(i), ref starts, ref canvas);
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
