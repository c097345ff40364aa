/*
 * Checks the HUD shown during a level: its label, start prompt, goal marker, love bar and start
 * button, and its behaviour when something it needs is missing. MapWithHud builds a canvas and a
 * small map, and the waking map creates the HUD, so LevelUI.Inst is set at once. The label, the
 * marker and the button's listeners are ready after the first step. LevelUI.IsFirstIn is static
 * and outlives a closed HUD, which is how later levels know to show no prompt.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

public class LevelUITests
{
    /// <summary>A canvas and a map with the shipped HUD asset; the map's wake creates the HUD.</summary>
    private static Map MapWithHud(int max = 20, int[]? goals = null)
    {
        // The canvas has to exist before the map wakes, since LevelUI.Create returns null without
        // one.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("map");
        // The object stays inactive while the map is filled in, because an active one would wake
        // on AddComponent, before its maximum and goals are set.
        go.SetActive(false);
        var map = go.AddComponent<Map>();
        map.UIMaxValue = max;
        map.winValueList = goals ?? new[] { 12 };
        map.LimitList = new[] { new MapItem { loveValue = 100, form = Boy.BodyForm.pingqiong_shouruo } };
        go.SetActive(true);
        return map;
    }

    [Theory]
    [InlineData(0, "LEVEL 1")] // a stage played without the level manager
    [InlineData(1001, "LEVEL 1")]
    [InlineData(1007, "LEVEL 7")]
    public void Level_label_shows_the_level_number_never_a_negative_one(int levelId, string expected)
    {
        using var w = new TestWorld();
        // The label is the id less 1000, so 1007 gives 7; id 0 would give -1000 and is shown as
        // level 1 instead.
        GameManger.LevelId = levelId;
        MapWithHud(max: 100, goals: new[] { 40, 60 });
        w.Driver.Step();
        Assert.Equal(expected, LevelUI.Inst!.cclevel_Text!.text);
    }

    [Fact]
    public void First_frame_shows_the_level_label_the_prompt_and_places_the_goal_marker()
    {
        using var w = new TestWorld();
        GameManger.LevelId = 1001;
        MapWithHud(max: 100, goals: new[] { 40, 60 });
        var ui = LevelUI.Inst!;
        Assert.NotNull(ui);
        // Create returns the HUD that is already there instead of building a second one.
        Assert.Same(ui, LevelUI.Create());
        w.Driver.Step();

        Assert.Equal("LEVEL 1", ui.cclevel_Text!.text);
        Assert.True(ui.ccclick!.ActiveInHierarchy);
        Assert.True(ui.ccstartbg!.ActiveInHierarchy);
        Assert.Equal(2, ui.ccclick_Button!.onClick.ListenerCount); // the HUD's start and the click sound
        var height = ui.ccprogresss_RectTransform!.sizeDelta.Y;
        // The marker stands at the last goal's share of the maximum, 60 / 100 = 0.6 of the bar's
        // height, not at the first goal of 40.
        Assert.Equal(height * 0.6f, ui.cckedu_RectTransform!.anchoredPosition.Y, 3);
        Assert.Equal("TAP TO START", TovUtils.FindGameObjectByNameInAllChildren(ui.GameObject, "@1001")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Accessors_find_each_element_once_and_resolve_again_after_it_died()
    {
        using var w = new TestWorld();
        MapWithHud();
        var ui = LevelUI.Inst!;
        Assert.Same(ui.GameObject, ui.ccLevelUI);
        Assert.Same(ui.GetComponent<RectTransform>(), ui.ccLevelUI_RectTransform);
        var heart = ui.ccheart!;
        Assert.Same(heart, ui.ccheart);
        Assert.Same(heart.Transform, ui.ccheartTransform);
        Assert.NotNull(ui.ccheart1);           // found while hidden
        Assert.NotNull(ui.cccontent_Image);
        Assert.NotNull(ui.cckedu_CanvasRenderer);

        // The object dies at once, so an accessor that kept its cached reference would hand out a
        // dead element; both must give null.
        EngineObject.DestroyImmediate(ui.cclevel!);
        Assert.Null(ui.cclevel);
        Assert.Null(ui.cclevel_Text);
    }

    [Fact]
    public void Pressing_start_starts_the_player_hides_the_prompt_and_later_levels_show_none()
    {
        using var w = new TestWorld();
        MapWithHud();
        var ui = LevelUI.Inst!;
        w.Driver.Step();
        ui.StartGame();                     // no player yet: nothing
        Assert.True(LevelUI.IsFirstIn);
        Assert.True(ui.ccstartbg!.ActiveSelf);

        // He is created standing, so Walking can only become true through the press.
        var boy = PlayerFixture.Boy(walking: false);
        // This works only because the step above has wired the button.
        ui.ccclick_Button!.Press();
        Assert.False(LevelUI.IsFirstIn);
        Assert.True(boy.Walking);
        Assert.False(ui.ccclick!.ActiveSelf);
        Assert.False(ui.ccstartbg.ActiveSelf);

        LevelUI.Close();
        Assert.Null(LevelUI.Inst);
        w.Driver.Step();
        // A second level in the same run: IsFirstIn is still false, so its HUD must come up
        // without the prompt.
        MapWithHud();
        w.Driver.Step();
        Assert.False(LevelUI.Inst!.ccclick!.ActiveSelf);
        Assert.False(LevelUI.Inst.ccstartbg!.ActiveSelf);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    [InlineData(0, false)]
    [InlineData(-4, false)]
    public void The_bar_fills_with_love_and_the_full_heart_beats_only_when_full(int love, bool full)
    {
        using var w = new TestWorld();
        MapWithHud(max: 20);
        var ui = LevelUI.Inst!;
        var boy = PlayerFixture.Boy(walking: false);
        // An odd scale stands for a heart caught in mid-beat; unless the bar is full, the update
        // must set it back to 1.
        ui.ccheartTransform!.LocalScale = new Vector3(1.3f);
        boy.loveValue = love;
        LevelUI.UpdateValue(boy);
        // The stored fill keeps the raw ratio, so -4 of 20 gives -0.2, and only VisibleFillAmount
        // is held at 0. At 19 the ratio is 0.95, which does not count as full.
        Assert.Equal(love / 20f, ui.ccprogresss_Image!.fillAmount, 4);
        Assert.Equal(full, ui.ccheart1!.ActiveSelf);
        Assert.Equal(!full, ui.ccheart2!.ActiveSelf);
        var beat = ui.ccheart_Animator;
        // The animator is optional; where there is one, it runs only with a full bar.
        if (beat != null) Assert.Equal(full, beat.Enabled);
        if (!full) Assert.Equal(Vector3.One, ui.ccheartTransform.LocalScale);
        if (love < 0) Assert.Equal(0f, ui.ccprogresss_Image.VisibleFillAmount);
    }

    [Fact]
    public void A_start_button_that_covers_no_screen_is_a_content_error_not_a_dead_game()
    {
        using var w = new TestWorld();
        GameManger.LevelId = 1001;
        MapWithHud();
        var click = LevelUI.Inst!.ccclick_RectTransform!;
        // With both anchors on one point the size comes from sizeDelta alone, so zero leaves no
        // area to tap. It is set before the first step, which does the check.
        click.anchorMin = click.anchorMax = new Vector2(0.5f, 0.5f); // as with the root's RectTransform deleted
        click.sizeDelta = Vector2.Zero;
        var e = Assert.Throws<ContentException>(() => w.Driver.Step());
        // The exception has to name the asset and the element, so that the content can be
        // corrected.
        Assert.Equal((LevelUI.AssetPath, "click"), (e.File, e.Place));
    }

    [Fact]
    public void Without_a_canvas_or_a_hud_every_call_is_harmless()
    {
        using var w = new TestWorld();
        Assert.Null(LevelUI.Create());
        Assert.True(w.Logged(LogLevel.Warning, "Canvas"));
        var boy = PlayerFixture.Boy(walking: false);
        // With no HUD these calls have nothing to act on; the test passes if neither throws.
        LevelUI.UpdateValue(boy);
        LevelUI.Close();
    }
}
