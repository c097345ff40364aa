/*
 * Follows the start of the game on code-built scenes, from the application scene to the music
 * playing in the game scene. The content is registered first, then the start scene is loaded and a
 * few frames are stepped.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class SoundStartupTests
{
    [Fact]
    public void The_application_object_carries_the_player_and_the_game_scene_starts_the_music()
    {
        using var f = new SoundFixture().Clip("bg", 30f);
        f.Content.AddScene("Test/StartScene", scene =>
        {
            var app = GameObject.CreateTemplate("Application");
            app.AddComponent<ApplicationScene>();
            scene.Roots.Add(app);
        });
        f.Content.AddScene(ApplicationScene.GameScenePath, scene =>
        {
            var game = GameObject.CreateTemplate("GameScene");
            game.AddComponent<GameScene>();
            game.AddComponent<Camera>();
            scene.Roots.Add(CodeContent.CanvasTemplate());
            scene.Roots.Add(game);
        });
        f.Content.AddPrefab("Prefab/Map/map1", _ => { });
        f.Content.AddPrefab(PauseMenu.AssetPath, root => root.AddComponent<PauseMenu>());
        f.Content.Add("SettingAsset", () => new SettingAsset());

        // Only the start scene is loaded here, so the game scene with its music has to be reached
        // by the application itself within three frames.
        f.Driver.LoadScene("Test/StartScene");
        f.Driver.Step(3);

        var app = TovApplication.AppInstance!;
        // StartPlayer is not called in this test, so the fixture's own App and Player stay null;
        // this player was put on the object by the startup.
        var player = app.GetComponent<TovSound2D>();
        Assert.True(player != null);
        Assert.Same(player, TovSound2D.Instance);
        Assert.True(app.GetComponent<AudioListener>() != null);
        Assert.True(Voice.IsPlayingBackMusic);
        Assert.True(player!.BackgroundSource!.IsPlaying);
        Assert.Equal("bg", player.BackgroundSource.clip!.Name);
        Assert.Equal("bg", TovSound2D.LastPlayingBgMusicName);
    }
}
