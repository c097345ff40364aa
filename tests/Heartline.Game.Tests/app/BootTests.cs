/*
 * Boots the game in a headless world from content built in code, and checks what start-up leaves
 * behind: the application object, the level, the language, analytics events and log lines. A test
 * enters a TestWorld first, then builds BootContent if it needs content, then loads the start
 * scene and steps frames, during which the game moves on to the game scene. Nothing hands the
 * content to the driver, so it has to be created inside the entered world and held until the test
 * is done with it. Results are read through static members such as GameManger.Level.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.app;

public class BootTests
{
    private const string Start = "Test/StartScene";

    /// <summary>The two scenes, the settings asset and a map, built in code.</summary>
    private static CodeContent BootContent(bool withSettings = true)
    {
        var content = new CodeContent();
        // The start scene needs only the application object; its ApplicationScene component leads
        // on to the game scene registered next.
        content.AddScene(Start, scene =>
        {
            var app = GameObject.CreateTemplate("Application");
            app.AddComponent<ApplicationScene>();
            app.AddComponent<FaceBookEvent>();
            scene.Roots.Add(app);
        });
        content.AddScene(ApplicationScene.GameScenePath, scene =>
        {
            var camera = GameObject.CreateTemplate("Main Camera");
            camera.AddComponent<Camera>();
            var game = GameObject.CreateTemplate("GameScene");
            game.AddComponent<GameScene>();
            scene.Roots.Add(CodeContent.CanvasTemplate());
            scene.Roots.Add(camera);
            scene.Roots.Add(game);
        });
        // Level 1001 is expected to use this map. The Floor child lets the start-up test see that
        // the prefab's contents were built, not just an object with the right name.
        content.AddPrefab("Prefab/Map/map1", root => new GameObject("Floor").Transform.SetParent(root.Transform, false));
        content.AddPrefab(PauseMenu.AssetPath, root => root.AddComponent<PauseMenu>()); // the game scene needs its pause screen
        // Leaving the asset out is how tests reach the path where the settings cannot be found.
        if (withSettings) content.Add("SettingAsset", () => new SettingAsset());
        return content;
    }

    /// <summary>
    /// Each row takes away one required part and keeps the other two, so the message can only come
    /// from the missing one.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "objects: no object carries the GameScene script")]
    [InlineData(true, false, true, "objects: no object named 'Canvas'")]
    [InlineData(true, true, false, "objects: no object carries a Camera")]
    public void A_game_scene_that_cannot_run_the_game_stops_start_up_with_one_content_error(bool script, bool canvas, bool camera, string message)
    {
        using var w = new TestWorld();
        using var content = BootContent();
        // Registers the game scene path a second time; the expected messages depend on this
        // reduced scene taking the place of the complete one from BootContent.
        content.AddScene(ApplicationScene.GameScenePath, scene =>
        {
            var game = GameObject.CreateTemplate("GameScene");
            if (script) game.AddComponent<GameScene>();
            if (camera) game.AddComponent<Camera>();
            scene.Roots.Add(game);
            if (canvas) scene.Roots.Add(CodeContent.CanvasTemplate());
        });
        // The failure comes out of LoadScene on the start scene, before any frame is stepped, yet
        // the error must name the game scene as its file.
        var e = Assert.Throws<ContentException>(() => w.Driver.LoadScene(Start));
        Assert.Equal(ApplicationScene.GameScenePath, e.File);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Start_up_enters_the_game_scene_and_loads_level_1001()
    {
        using var w = new TestWorld();
        using var content = BootContent();
        w.Driver.LoadScene(Start);
        var app = TovApplication.AppInstance;
        Assert.True(app != null);
        Assert.Equal(TovApplication.ObjectName, app!.GameObject.Name);
        // TestWorld turned logging on, so false here shows that start-up turned it off.
        Assert.False(Log.Enabled);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(GameObject.Find(GameAnalyticsHelper.ObjectName) != null);

        // What is checked above holds as soon as the start scene is loaded; the move to the game
        // scene and its level needs these frames.
        w.Driver.Step(3);

        Assert.Equal(ApplicationScene.GameScenePath, SceneManager.ActiveScenePath);
        // The application object has to outlive the scene change: the same instance is still
        // registered, not one created anew.
        Assert.Same(app, TovApplication.AppInstance);
        Assert.True(app.GameObject.SurvivesSceneLoad);
        Assert.True(app.GameObject.GetComponent<TovSound2D>() != null);
        Assert.True(app != null);
        Assert.True(GameObject.Find(GameAnalyticsHelper.ObjectName) != null);
        Assert.Equal(1001, GameManger.LevelId);
        Assert.True(GameManger.Level != null);
        Assert.Equal("map1", GameManger.Level!.Name);
        Assert.True(GameManger.Level.Transform.Find("Floor") != null);
        Assert.True(FaceBookEvent.IsFinish());
        // The service is compared first, so progression01 is looked up only in events of that
        // service. The level id is stored there as text.
        Assert.Contains(AnalyticsRecorder.Events, e => e.Service == AnalyticsEvent.GameAnalyticsService && (string)e.Parameters["progression01"] == "1001");
        // TestWorld began with an empty in-memory store, so an empty snapshot means that start-up
        // wrote no preference.
        Assert.Empty(PlayerPrefs.Snapshot());
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.ChineseSimplified, SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Chinese, SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Japanese, SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.English, SystemLanguage.English)]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.Unknown)]
    public void The_device_language_is_recorded_in_the_settings_asset(SystemLanguage device, SystemLanguage stored)
    {
        using var w = new TestWorld();
        using var content = BootContent();
        // Set before the scene loads, because start-up reads the device language then; no frame is
        // stepped before the result is checked.
        Application.LanguageOverride = device;
        w.Driver.LoadScene(Start);
        Assert.Equal(stored, SettingReader.Asset!.Language);
        Assert.Equal((int)stored, (int)SettingReader.Asset.Language);
    }

    [Fact]
    public void Language_codes_of_the_Chinese_variants_become_6()
    {
        // Raw numbers pin the stored codes independently of the enum's names: 41 and 40 both
        // become 6, while 22 comes back unchanged.
        Assert.Equal(6, (int)ApplicationScene.ChooseLanguage((SystemLanguage)41));
        Assert.Equal(6, (int)ApplicationScene.ChooseLanguage((SystemLanguage)40));
        Assert.Equal(22, (int)ApplicationScene.ChooseLanguage((SystemLanguage)22));
    }

    [Fact]
    public void A_second_application_object_fails_and_loads_no_scene()
    {
        using var w = new TestWorld();
        using var content = BootContent();
        w.Driver.LoadScene(Start);
        w.Driver.Step(3);
        var first = TovApplication.AppInstance;
        // Baseline for the check at the end: a reloaded game scene would report its level start
        // again and raise this count.
        int levelStarts = AnalyticsRecorder.Events.Count(e => e.Service == AnalyticsEvent.GameAnalyticsService);

        var second = new GameObject("Second");
        second.AddComponent<ApplicationScene>();
        // Gives a scene change time to happen, if the second object had asked for one; without
        // these frames the checks below would prove little.
        w.Driver.Step(3);

        // The line is captured although start-up has turned Log.Enabled off, since TestWorld
        // listens to Log.Offered.
        Assert.True(w.Logged(LogLevel.Error, "_Kestrelkit_: There can be only one instance for TovApplication."));
        Assert.Same(first, TovApplication.AppInstance);
        Assert.Equal(ApplicationScene.GameScenePath, SceneManager.ActiveScenePath);
        // The rejected object must not be kept across scene loads as the first one is.
        Assert.False(second.SurvivesSceneLoad);
        Assert.True(GameManger.Level != null); // the game scene was not reloaded
        Assert.Equal(levelStarts, AnalyticsRecorder.Events.Count(e => e.Service == AnalyticsEvent.GameAnalyticsService));
    }

    [Fact]
    public void Releasing_the_back_key_quits_but_holding_it_does_not()
    {
        using var w = new TestWorld();
        using var content = BootContent();
        w.Driver.LoadScene(Start);
        w.Driver.Step(3); // in the game scene now
        w.Driver.Input.KeyPress(KeyCode.Escape);
        // The key stays down over several frames, so neither the press nor the holding may request
        // the quit.
        w.Driver.Step(5);
        Assert.False(Application.QuitRequested);
        w.Driver.Input.KeyRelease(KeyCode.Escape);
        // The release takes effect in the next stepped frame, not at the KeyRelease call.
        w.Driver.Step();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Each_resume_reports_one_activation_and_a_pause_reports_none()
    {
        using var w = new TestWorld();
        using var content = BootContent();
        w.Driver.LoadScene(Start);
        w.Driver.Step(3);
        // Counts afresh at each call, so the same function serves before and after every pause.
        int Activations() => AnalyticsRecorder.Events.Count(e => e.Name == AppEventsSdk.ActivateAppEvent);
        int atStart = Activations();
        // Start-up itself reports one activation, so the two resumes below bring the total to 2
        // and then 3.
        Assert.Equal(1, atStart);

        Application.SetPaused(true);
        Assert.Equal(atStart, Activations());
        Application.SetPaused(false);
        Assert.Equal(atStart + 1, Activations());
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(atStart + 2, Activations());
    }

    [Fact]
    public void The_settings_accessor_loads_once_and_logs_a_missing_asset_in_full()
    {
        using var w = new TestWorld();
        // The block ends the first content before the second world is entered, so its settings
        // asset cannot be found there.
        using (var content = BootContent())
        {
            // No scene is loaded in this test: the accessor fetches the asset on first use.
            var a = SettingReader.Asset;
            Assert.NotNull(a);
            Assert.Same(a, SettingReader.Asset);
        }

        // a fresh world starts without the asset, and logs its own lines
        using var fresh = new TestWorld();
        using var missing = BootContent(withSettings: false);
        Assert.Null(SettingReader.Asset);
        Assert.True(fresh.Logged(LogLevel.Error, "Resources 资源目录中无法找到 配置文件 -> SettingAsset"));
    }

    [Fact]
    public void Start_up_without_the_settings_asset_still_reaches_the_level()
    {
        using var w = new TestWorld();
        using var content = BootContent(withSettings: false);
        w.Driver.LoadScene(Start);
        // A missing settings asset is logged as an error but must not stop start-up, unlike the
        // broken game scenes above, which throw.
        w.Driver.Step(3);
        Assert.True(GameManger.Level != null);
        Assert.True(w.Logged(LogLevel.Error, "配置文件 -> SettingAsset"));
    }

    [Fact]
    public void Background_and_foreground_notifications_reach_subscribers()
    {
        using var w = new TestWorld();
        // The component is added directly, without content or a scene, because only its two
        // notification methods are under test.
        var app = new GameObject("App").AddComponent<TovApplication>();
        var calls = new List<string>();
        app.ApplicationDidEnterBackground(); // no subscribers: nothing happens
        // Kept in a variable so that the later removal names the same delegate; a second lambda
        // with the same body would not be equal to it.
        Action bg = () => calls.Add("bg");
        TovApplication.onApplicationDidEnterBackground += bg;
        TovApplication.onApplicationWillEnterForeground += () => calls.Add("fg");
        app.ApplicationDidEnterBackground();
        app.ApplicationWillEnterForeground();
        TovApplication.onApplicationDidEnterBackground -= bg;
        app.ApplicationDidEnterBackground();
        // One "bg" comes from the call made while subscribed; the calls before subscribing and
        // after removal add nothing.
        Assert.Equal(new[] { "bg", "fg" }, calls);
    }
}
