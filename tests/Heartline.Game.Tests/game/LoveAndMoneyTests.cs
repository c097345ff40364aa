/*
 * Checks how a Boy reacts to changes of love and money: clamping, skin, walking style, effects,
 * status word, and defeat with or without a girlfriend. Each test opens a TestWorld, lets
 * Level.Make build a map and a boy in code, steps the driver so that the new objects have run, and
 * then calls SetLoveValue or GetMoney directly. Results are read straight after the call from the
 * boy's fields and children; only the girl's walk away needs more simulated time.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Boy;

namespace Heartline.Game.Tests.game;

public class LoveAndMoneyTests
{
    /// <summary>
    /// The order matters: Skin indexes this array with the BodyForm value minus 1. The strings also
    /// serve as child names for Find and as names of Boy's public fields, so a rename has to be
    /// made in all three places.
    /// </summary>
    private static readonly string[] SkinNames = { "skin1_1", "skin1_2", "skin2_1", "skin2_2", "skin3_1", "skin3_2" };

    /// <summary>A map with the given bands and a player with six skins, effects, a status text and a money bar.</summary>
    private sealed class Level
    {
        public Boy boy = null!;
        public Map map = null!;
        public Girl? girl;

        public GameObject Skin(BodyForm form) => boy.Transform.Find(SkinNames[(int)form - 1])!.GameObject;
        public GameObject Green => boy.greenEffect!;
        public GameObject Red => boy.redEffect!;

        /// <summary>
        /// Fields are filled in on templates and then copied by Instantiate, so the live map and
        /// boy already carry their data when they first run. The map comes first because the boy's
        /// form depends on its bands.
        /// </summary>
        public static Level Make(int max = 20, int maxMoney = 2000, int love = 0, (int bound, BodyForm form)[]? bands = null, bool withGirl = false)
        {
            var level = new Level();
            var mapTemplate = GameObject.CreateTemplate("map");
            var map = mapTemplate.AddComponent<Map>();
            map.UIMaxValue = max;
            map.MaxMoney = maxMoney;
            // Each bound is the upper end of its band: a love of 12 is past 10 but not past 15 and
            // gets putong_jianzhuang, while 20 still belongs to the last band.
            bands ??= new[] { (5, BodyForm.pingqiong_shouruo), (10, BodyForm.putong_shouruo), (15, BodyForm.putong_jianzhuang), (20, BodyForm.fuhao_jianzhuang) };
            map.LimitList = bands.Select(b => new MapItem { loveValue = b.bound, form = b.form }).ToArray();
            level.map = EngineObject.Instantiate(mapTemplate).GetComponent<Map>()!;

            var t = GameObject.CreateTemplate("Boy");
            t.AddComponent<Animator>();
            var boy = t.AddComponent<Boy>();
            boy.loveValue = love;
            foreach (var name in SkinNames)
            {
                var skin = GameObject.CreateTemplate(name);
                // Skins start hidden, so one found active later was switched on by the boy's own
                // code.
                skin.SetActive(false);
                skin.Transform.SetParent(t.Transform, false);
                typeof(Boy).GetField(name)!.SetValue(boy, skin);
            }
            boy.greenEffect = Child(t, "green");
            boy.redEffect = Child(t, "red");
            var status = GameObject.CreateTemplate("status");
            status.Transform.SetParent(t.Transform, false);
            boy.stateText = status.AddComponent<WorldText>();
            var bar = GameObject.CreateTemplate("money");
            bar.Transform.SetParent(t.Transform, false);
            var mask = GameObject.CreateTemplate("mask");
            mask.Transform.SetParent(bar.Transform, false);
            // A starting width of 2 shows that the bar scales from the mask's own width: 500 of
            // 2000 must give 0.5, not 0.25.
            mask.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            boy.money = bar.Transform;
            boy.moneyMask = mask.Transform;
            level.boy = EngineObject.Instantiate(t).GetComponent<Boy>()!;
            if (withGirl) level.girl = MakeGirl(level.boy);
            return level;
        }

        private static GameObject Child(GameObject parent, string name)
        {
            var go = GameObject.CreateTemplate(name);
            go.SetActive(false);
            go.Transform.SetParent(parent.Transform, false);
            return go;
        }

        /// <summary>
        /// Parents the girl to the live boy as well as linking her through boy.girl. The defeat
        /// test relies on this, since it sees her leave by her parent becoming null.
        /// </summary>
        private static Girl MakeGirl(Boy boy)
        {
            var t = GameObject.CreateTemplate("Girl");
            t.AddComponent<Animator>();
            t.AddComponent<Girl>();
            var girl = EngineObject.Instantiate(t, boy.Transform).GetComponent<Girl>()!;
            boy.girl = girl;
            return girl;
        }
    }

    [Fact]
    public void Love_is_clamped_to_the_range_and_the_unclamped_change_picks_the_effect()
    {
        using var world = new TestWorld();
        var level = Level.Make(max: 20, love: 18);
        world.Driver.Step();
        // Clears an effect left from the start, so the check below depends on this change alone.
        // 18 + 5 = 23 is cut to 20, yet green must show for the +5.
        level.Green.SetActive(false);
        level.boy.SetLoveValue(5);
        Assert.Equal(20, level.boy.loveValue);
        Assert.True(level.Green.ActiveSelf);
        Assert.False(level.Red.ActiveSelf);

        level.boy.SetLoveValue(-25);
        Assert.Equal(0, level.boy.loveValue);
        Assert.True(level.Red.ActiveSelf);
        Assert.False(level.boy.IsDead); // no girlfriend: nothing fails
        Assert.True(level.Skin(BodyForm.pingqiong_shouruo).ActiveSelf);
    }

    [Fact]
    public void Love_reaching_zero_with_a_girlfriend_fails_the_level_once()
    {
        using var world = new TestWorld();
        var level = Level.Make(love: 3, withGirl: true);
        world.Driver.Step();
        // 3 - 5 would be -2; love stops at 0, and with a girlfriend that is enough for the defeat.
        level.boy.SetLoveValue(-5);
        Assert.Equal(0, level.boy.loveValue);
        Assert.True(level.boy.IsDead);
        Assert.False(level.boy.CanSteer);
        Assert.Equal(Peaple.State.Defeat, level.boy.state);
        Assert.Equal(Peaple.State.SadWalk, level.girl!.state);
        Assert.Null(level.girl.Transform.Parent); // she leaves him

        level.boy.SetAction(Peaple.State.Idle); // anything a second failure would overwrite
        level.boy.SetLoveValue(-2);
        Assert.Equal(Peaple.State.Idle, level.boy.state);
        Assert.True(level.Red.ActiveSelf);

        world.Driver.RunSeconds(11f);
        Assert.True(Vector3.Distance(level.girl.Transform.Position, level.boy.Transform.Position) > 9f);
    }

    [Theory]
    [InlineData(2, BodyForm.pingqiong_shouruo, Peaple.State.ShakeWalk, false)]
    [InlineData(7, BodyForm.putong_shouruo, Peaple.State.HandWalk, false)]
    [InlineData(12, BodyForm.putong_jianzhuang, Peaple.State.HandRun, true)]
    [InlineData(16, BodyForm.fuhao_jianzhuang, Peaple.State.HoldRun, true)]
    [InlineData(20, BodyForm.fuhao_jianzhuang, Peaple.State.HoldRun, true)]
    public void Love_band_sets_skin_walking_style_speed_and_scale(int love, BodyForm form, Peaple.State style, bool strong)
    {
        using var world = new TestWorld();
        var level = Level.Make(love: 12, withGirl: true); // not the wake's form, so every row changes style
        world.Driver.Step();
        // The argument is a change, not a target: from 12, the row for 2 passes -10 and the row
        // for 20 passes +8. The row for 12 passes 0 and still expects the band's full look.
        level.boy.SetLoveValue(love - 12);
        Assert.True(level.Skin(form).ActiveSelf);
        Assert.Single(SkinNames, n => level.boy.Transform.Find(n)!.GameObject.ActiveSelf);
        Assert.Equal(style, level.boy.state);
        Assert.Equal(style, level.girl!.state);
        Assert.Equal(strong ? level.boy.RunSpeed : level.boy.WalkSpeed, level.boy.Speed);
        Assert.Equal(strong ? new Vector3(1.1f) : Vector3.One, level.boy.Transform.LocalScale);
        // She is his child, so the scales multiply: 1.1 * 0.9 = 0.99 keeps her near her normal
        // size while he grows.
        Assert.Equal(strong ? new Vector3(0.9f) : Vector3.One, level.girl.Transform.LocalScale);
        Assert.Equal(style == Peaple.State.HoldRun, level.girl.IsBride);
    }

    [Fact]
    public void While_seated_the_last_band_only_switches_the_bride_look()
    {
        using var world = new TestWorld();
        var level = Level.Make(love: 12, withGirl: true);
        world.Driver.Step();
        var style = level.boy.state;
        level.boy.IsSitCarry = true;
        // 12 + 6 = 18 enters the last band, which would set HoldRun if he were not seated. Going
        // back to 12 must take the bride look away again.
        level.boy.SetLoveValue(6);
        Assert.True(level.girl!.IsBride);
        Assert.Equal(style, level.boy.state);
        level.boy.SetLoveValue(-6);
        Assert.False(level.girl.IsBride);
        Assert.Equal(style, level.boy.state);
    }

    /// <summary>
    /// With a maximum of 2000, 490 (24.5 %) is still HOBO and 500 (25 %) is POOR; RICH holds at
    /// 1780 (89 %) and has given way to SUGAR at 1781. The skin changes between 490 and 500 and
    /// stays the same in the richer rows.
    /// </summary>
    [Theory]
    [InlineData(0, "HOBO", BodyForm.pingqiong_shouruo)]
    [InlineData(490, "HOBO", BodyForm.pingqiong_shouruo)]
    [InlineData(500, "POOR", BodyForm.putong_jianzhuang)]
    [InlineData(1000, "DECENT", BodyForm.putong_jianzhuang)]
    [InlineData(1780, "RICH", BodyForm.putong_jianzhuang)]
    [InlineData(1781, "SUGAR", BodyForm.putong_jianzhuang)]
    [InlineData(-500, "HOBO", BodyForm.pingqiong_shouruo)]
    public void Money_sets_the_bar_the_status_word_and_the_skin(int money, string word, BodyForm form)
    {
        using var world = new TestWorld();
        var level = Level.Make(love: 0);
        world.Driver.Step();
        level.boy.GetMoney(money, false);
        Assert.Equal(word, level.boy.stateText!.text);
        // The width has no stop at zero: -500 gives 2 * -500 / 2000 = -0.5.
        Assert.Equal(2f * money / 2000f, level.boy.moneyMask!.LocalScale.X, 4);
        Assert.Equal(form, level.boy.CurrentForm);
        Assert.True(level.Skin(form).ActiveSelf);
    }

    [Fact]
    public void A_money_change_into_the_current_form_changes_no_skin_and_shows_no_effect()
    {
        using var world = new TestWorld();
        var level = Level.Make(love: 0);
        world.Driver.Step();
        level.boy.GetMoney(600, false);
        level.Green.SetActive(false);
        // 600 + 300 = 900 keeps the form that 600 gave. Green was switched off in between, so it
        // can only be on if this second change fired it.
        level.boy.GetMoney(300, false);
        Assert.False(level.Green.ActiveSelf);
        Assert.True(level.Skin(BodyForm.putong_jianzhuang).ActiveSelf);
    }

    [Fact]
    public void Only_a_positive_money_change_with_the_flag_bursts_an_effect_in_front()
    {
        using var world = new TestWorld();
        var fxTemplate = GameObject.CreateTemplate("fx");
        var managerTemplate = GameObject.CreateTemplate("effects");
        var m = managerTemplate.AddComponent<EffectManager>();
        m.MoneyEffect = fxTemplate;
        m.RingEffect = fxTemplate;
        var manager = EngineObject.Instantiate(managerTemplate).GetComponent<EffectManager>()!;
        var level = Level.Make();
        level.boy.Transform.Position = new Vector3(1, 0, 4);
        world.Driver.Step();
        level.boy.GetMoney(300, false);
        // These two calls each miss one half of the condition: the first is positive without the
        // flag, the second has the flag but is negative.
        level.boy.GetMoney(-300, true);
        Assert.Empty(manager.money.list);
        level.boy.GetMoney(300, true);
        var fx = Assert.Single(manager.money.list);
        Assert.True(fx.ActiveSelf);
        // The boy stands at z 4, so the burst belongs half a unit ahead of him.
        Assert.Equal(4.5f, fx.Transform.Position.Z, 4);
        Assert.True(Quat.Angle(fx.Transform.Rotation, Quat.Euler(-140f, 0f, 0f)) < 0.1f);
    }
}
