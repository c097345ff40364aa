/*
 * Follows the camera background and the sun's fog and ambient light through three levels: one with
 * a LevelLook, one without, then one with it again. The middle level must show the scene's own
 * colours, not those left by the level before.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

public class LevelLookTests
{
    [Fact]
    public void Each_level_sets_its_own_sky_and_fog_and_a_map_without_a_look_gets_the_scenes_back()
    {
        using var w = new TestWorld();
        int last = GameManger.FirstLevelId + LevelTemplate.Levels - 1; // a generated level, with a look of its own
        // Stored before the scene loads, because the scene picks its starting level from this
        // preference.
        PlayerPrefs.SetInt(UserData.LevelKey, last);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(5);
        var camera = Camera.Main!;
        var sun = RenderRegistry.Sun!;
        Assert.Equal(last, GameManger.LevelId);
        var own = GameManger.Level!.GetComponent<LevelLook>()!;
        Assert.Equal((own.sky, own.fogColor, own.fogEnd), (camera.background, sun.fogColor, sun.fogEnd));

        GameManger.NextLevel(); // past the last row: level 1, whose map has no look of its own
        w.Driver.Step(5);
        Assert.Equal(1001, GameManger.LevelId);
        Assert.Null(GameManger.Level!.GetComponent<LevelLook>());
        // Fixed values, as this map has no LevelLook to compare with.
        Assert.Equal(new Color32(0xCF, 0xE3, 0xFF), camera.background);
        Assert.Equal(new Color32(0xDC, 0xE9, 0xFF), sun.fogColor);
        Assert.Equal(160f, sun.fogEnd);

        GameManger.NextLevel();
        w.Driver.Step(5);
        var morning = GameManger.Level!.GetComponent<LevelLook>()!;
        Assert.Equal((morning.sky, morning.ambient), (camera.background, sun.ambient));
    }
}
