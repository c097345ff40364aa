/*
 * Runs the real scenes, prefabs and level table headlessly from the first scene, with no content
 * built in code, and then inspects the world that results. The assertions read the state after the
 * last frame, so they cover the handover from the first scene to the game scene as well as the
 * level load.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.app;

/// <summary>The shipped content boots: first scene, game scene, level 1001, map1.</summary>
public class ShippedContentBootTests
{
    [Fact]
    public void The_first_scene_boots_into_level_1001_with_map1()
    {
        using var w = new TestWorld();
        w.Driver.LoadScene(GameInfo.FirstScene);
        // Enough frames must pass for the scene change and the level load to finish, since nothing
        // below waits for them.
        w.Driver.Step(120);

        Assert.False(Application.QuitRequested);
        Assert.Equal(ApplicationScene.GameScenePath, SceneManager.ActiveScenePath);
        var app = TovApplication.AppInstance;
        Assert.True(app != null);
        // The active scene has changed by now, so the application object must outlive scene loads
        // to be found here.
        Assert.True(app!.GameObject.SurvivesSceneLoad);
        Assert.True(app.GameObject.GetComponent<FaceBookEvent>() != null);
        Assert.True(FaceBookEvent.IsFinish());
        Assert.True(app.GameObject.GetComponent<TovSound2D>() != null);
        Assert.True(Voice.IsPlayingBackMusic);
        Assert.True(GameObject.Find("Canvas")!.GetComponent<Canvas>() != null);
        Assert.Equal(ApplicationScene.ChooseLanguage(Application.SystemLanguage), SettingReader.Asset!.Language);

        Assert.Equal(1001, GameManger.LevelId);
        var map = GameManger.Level;
        Assert.True(map != null);
        Assert.Equal("map1", map!.Name);
        Assert.True(map.Transform.Find("Floor")!.GameObject.GetComponent<MeshRenderer>() != null);

        var camera = GameObject.Find("Main Camera");
        Assert.True(camera != null && camera.GetComponent<Camera>() != null);
        var light = GameObject.Find("Directional Light")!.GetComponent<Light>()!;
        Assert.Equal(LightKind.Directional, light.kind);
        Assert.True(GameObject.Find("Canvas") != null);
        Assert.True(GameObject.Find("GameScene")!.GetComponent<GameScene>() != null);

        // Exactly one entry is expected: a second level load during these frames would add
        // another.
        Assert.Equal(new[] { "1001" }, AnalyticsRecorder.Events
            .Where(e => e.Service == AnalyticsEvent.GameAnalyticsService).Select(e => (string)e.Parameters["progression01"]));
        Assert.Empty(PlayerPrefs.Snapshot());
        // Any message above Info fails the boot, and the messages are joined into the failure
        // text.
        Assert.False(w.Lines.Exists(l => l.Level != LogLevel.Info), string.Join("\n", w.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)));
    }
}
