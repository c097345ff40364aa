/*
 * Loads the player prefab into a small map with known limits and checks what he shows as money,
 * love and actions change. SpawnInMap builds the canvas and the map first and then instantiates
 * him under the map, so he wakes with the limits already in place. Some results are there right
 * after waking, while the skin, the love bar and the camera target are read after a first frame.
 * Tests therefore step once before they change his values. Shown and Signed turn skins and angles
 * into values that can be compared.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The shipped player prefab inside a code-built map: wake-up, skins, money bar and animation.</summary>
public class BoyPrefabTests
{
    private static Boy SpawnInMap(int love = 2, int maxMoney = 2000)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var mapGo = new GameObject("map");
        // Kept inactive while its fields are filled, so that the map wakes at SetActive(true)
        // below with its limits set.
        mapGo.SetActive(false);
        var map = mapGo.AddComponent<Map>();
        map.MaxMoney = maxMoney;
        map.UIMaxValue = 20;
        map.winValueList = new[] { 16 };
        // Each loveValue is the upper end of a band: love 2 falls in the first, 11 in the third
        // and 18 in the last.
        map.LimitList = new[]
        {
            new MapItem { loveValue = 5, form = Boy.BodyForm.pingqiong_shouruo },
            new MapItem { loveValue = 10, form = Boy.BodyForm.putong_shouruo },
            new MapItem { loveValue = 15, form = Boy.BodyForm.putong_jianzhuang },
            new MapItem { loveValue = 20, form = Boy.BodyForm.fuhao_jianzhuang },
        };
        mapGo.SetActive(true);
        var template = Resources.Load<GameObject>("Prefab/Character/Boy")!;
        var go = EngineObject.Instantiate(template, mapGo.Transform);
        var boy = go.GetComponent<Boy>()!;
        // Set after Instantiate, so the skin and love bar for this value are checked only once a
        // frame has run.
        boy.loveValue = love;
        return boy;
    }

    private static string[] Shown(Boy boy)
    {
        var names = new List<string>();
        // The fixed order makes the result comparable, and a one-element array proves that the
        // other five skins are off.
        foreach (var n in new[] { "skin1_1", "skin1_2", "skin2_1", "skin2_2", "skin3_1", "skin3_2" })
            if (boy.Transform.Find(n)!.GameObject.ActiveSelf) names.Add(n);
        return names.ToArray();
    }

    [Fact]
    public void Wakes_idle_with_the_poor_skin_an_empty_money_bar_and_hands_himself_to_the_camera()
    {
        using var w = new TestWorld();
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 5, -6);
        cam.AddComponent<CameraManager>();
        var boy = SpawnInMap();
        Assert.Same(boy, Boy.Inst);
        Assert.Equal(Peaple.State.Idle, boy.state);
        Assert.Equal(boy.SadWalk, boy.Speed);
        Assert.Equal("HOBO", boy.stateText!.text);
        Assert.Equal(0f, boy.moneyMask!.LocalScale.X);
        w.Driver.Step();
        Assert.Equal(new[] { "skin1_1" }, Shown(boy));
        Assert.Same(boy.Transform, CameraManager.Target);
        Assert.Equal(2 / 20f, LevelUI.Inst!.ccprogresss_Image!.fillAmount, 4);
    }

    [Fact]
    public void SetAction_hands_the_value_to_the_state_machine_and_the_walk_swings_legs_and_arms()
    {
        using var w = new TestWorld();
        var boy = SpawnInMap();
        w.Driver.Step();
        var animator = boy.GetComponent<Animator>()!;
        // The number behind the enum value goes into the animator's "type" parameter, so
        // renumbering Peaple.State would break the controller's transitions.
        boy.SetAction(Peaple.State.Greet_Start);
        Assert.Equal(1001, animator.GetInteger("type"));
        boy.StartGame();
        Assert.Equal(Peaple.State.Walk, boy.state);
        Assert.Equal(15, animator.GetInteger("type"));

        var legL = boy.Transform.Find("skin1_1/Hips/LegL")!;
        var armR = boy.Transform.Find("skin1_1/Hips/Torso/ArmR")!;
        // Seeds outside the range of Signed, so the first sample replaces both ends. Sixty frames
        // give one second of the walk to find its extremes.
        float minLeg = 999, maxLeg = -999, minArm = 999, maxArm = -999;
        for (int i = 0; i < 60; i++)
        {
            w.Driver.Step();
            float leg = Signed(legL.LocalEulerAngles.X), arm = Signed(armR.LocalEulerAngles.X);
            minLeg = MathF.Min(minLeg, leg); maxLeg = MathF.Max(maxLeg, leg);
            minArm = MathF.Min(minArm, arm); maxArm = MathF.Max(maxArm, arm);
        }
        Assert.True(maxLeg - minLeg > 40f, $"legs swing {minLeg}..{maxLeg}");
        Assert.True(maxArm - minArm > 40f, $"arms swing {minArm}..{maxArm}");
        Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
    }

    /// <summary>
    /// Ties the enum to the controller by name: a new Peaple.State value needs an animator state
    /// spelled the same. Fifteen frames, a quarter second, leave time for the transition.
    /// </summary>
    [Fact]
    public void Every_action_value_has_a_state_in_the_player_controller()
    {
        using var w = new TestWorld();
        var boy = SpawnInMap();
        var animator = boy.GetComponent<Animator>()!;
        foreach (var s in Enum.GetValues<Peaple.State>())
        {
            if (s == Peaple.State.None) continue;
            boy.SetAction(s);
            w.Driver.Step(15);
            Assert.Equal(s.ToString(), animator.GetCurrentStateInfo().Name);
        }
    }

    /// <summary>
    /// The word follows the share of MaxMoney, here 2000: 490 is 0.245 and still HOBO, 500 is 0.25
    /// and POOR, and 1780 is 0.89 and RICH, with SUGAR starting just above.
    /// </summary>
    [Theory]
    [InlineData(0, "HOBO", "skin1_1")]
    [InlineData(490, "HOBO", "skin1_1")]
    [InlineData(500, "POOR", "skin2_2")]
    [InlineData(1000, "DECENT", "skin2_2")]
    [InlineData(1780, "RICH", "skin2_2")]
    [InlineData(1781, "SUGAR", "skin2_2")]
    [InlineData(-500, "HOBO", "skin1_1")]
    public void Money_sets_the_bar_the_status_word_and_the_poor_or_ordinary_skin(int amount, string word, string skin)
    {
        using var w = new TestWorld();
        var boy = SpawnInMap();
        w.Driver.Step();
        float full = 1.24f; // the fill's authored x scale
        boy.GetMoney(amount, false);
        Assert.Equal(word, boy.stateText!.text);
        // The scale is not clamped at zero: -500 gives 1.24 × -0.25 = -0.31.
        Assert.Equal(full * amount / 2000f, boy.moneyMask!.LocalScale.X, 4);
        // Love stays at 2, in the lowest band, yet skin2_2 shows from 500 on, so here money alone
        // changes the skin.
        Assert.Equal(new[] { skin }, Shown(boy));
    }

    [Fact]
    public void Love_is_clamped_to_the_maximum_and_picks_the_skin_of_its_band()
    {
        using var w = new TestWorld();
        var boy = SpawnInMap(love: 18);
        w.Driver.Step();
        Assert.Equal(new[] { "skin3_2" }, Shown(boy));
        // SetLoveValue adds to the current value: 18 + 5 is cut to 20, then 20 - 9 = 11, and 11 -
        // 30 is cut to 0.
        boy.SetLoveValue(5);
        Assert.Equal(20, boy.loveValue);
        Assert.True(LevelUI.Inst!.ccheart1!.ActiveSelf);
        boy.SetLoveValue(-9);
        Assert.Equal(11, boy.loveValue);
        Assert.Equal(new[] { "skin2_2" }, Shown(boy));
        boy.SetLoveValue(-30);
        Assert.Equal(0, boy.loveValue);
        Assert.Equal(new[] { "skin1_1" }, Shown(boy));
        Assert.False(boy.IsDead);   // no girlfriend: nothing fails
    }

    /// <summary>
    /// Euler angles read back as 0 to 360, so a swing to -10 appears as 350; without this, a small
    /// swing around zero would measure as almost a full turn.
    /// </summary>
    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;
}
