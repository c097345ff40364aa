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
        Log.Info("ApplicationScene: loading " + GameScenePath);
        SceneManager.LoadScene(GameScenePath);
    }

    /// <summary>Where the game has its pause menu the back key goes through it (it asks before quitting).</summary>
    protected override void OnBackKey()
    {
        if (!PauseMenu.Back()) QuitGame();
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
