using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The game's title on the run's first start prompt: clear of the level label and the prompt in every window shape.</summary>
public class PromptTitleTests
{
    [Theory]
    [InlineData(1080, 1920)] // 9:16, the reference
    [InlineData(2133, 1200)] // 1280×720
    [InlineData(1350, 1350)] // square
    [InlineData(1200, 2600)] // a tall phone
    public void The_title_stays_inside_the_canvas_clear_of_the_label_and_the_prompt(float w, float h)
    {
        var size = new Vector2(900f, 360f);
        var (at, scale) = PromptTitle.Place(new Vector2(w, h), size, promptTop: 200f, promptHalfWidth: 360f, labelSpace: 260f);
        var half = size * scale / 2f;
        var (lo, hi) = (at - half, at + half);
        Assert.True(scale >= 0.5f, $"scale {scale}");
        Assert.True(hi.Y <= h / 2f - 260f + 1f, $"under the label: top {hi.Y}");
        Assert.True(lo.X >= -w / 2f - 1f && hi.X <= w / 2f + 1f, $"inside: {lo.X}..{hi.X}");
        // the prompt spans -360..360 across and up to 200 above the centre (its pill is 140 tall about 130)
        bool beside = lo.X >= 360f - 1f, above = lo.Y >= 200f - 1f;
        Assert.True(beside || above, $"over the prompt: {lo}..{hi}");
    }

    [Fact]
    public void The_title_shows_on_the_first_prompt_of_a_run_only()
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var _ = driver.Enter();
        PlayerPrefs.ResetToMemory();
        driver.LoadScene(GameInfo.FirstScene);
        driver.Step(5);
        var title = TovUtils.FindGameObjectByNameInAllChildren(LevelUI.Inst!.GameObject, "title")!;
        Assert.True(title.ActiveInHierarchy);
        Assert.Equal("HEARTLINE", TovUtils.FindGameObjectByNameInAllChildren(title, "@1041")!.GetComponent<Text>()!.text);
        LevelUI.Inst.StartGame();
        Assert.False(title.ActiveInHierarchy);

        GameManger.Replay();
        driver.Step(3);
        var again = TovUtils.FindGameObjectByNameInAllChildren(LevelUI.Inst!.GameObject, "title")!;
        Assert.False(again.ActiveInHierarchy);
    }
}
