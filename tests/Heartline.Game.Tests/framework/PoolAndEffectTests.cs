/*
 * Checks how effect objects are handed out, taken back and destroyed, first on a bare
 * GameObjectCache and then through the static requests of EffectManager. The tests enter a
 * HeadlessDriver before they touch engine objects and move time on by stepping it. Template builds
 * the object a pool copies, while LiveManager instantiates a whole level template so that its
 * manager comes alive. The last test loads each level's own content through a TestWorld instead.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class PoolAndEffectTests
{
    /// <summary>
    /// The time is set only together with the recycle component. The 10 s default is what the 9.9 s
    /// and 11 s waits below are measured against.
    /// </summary>
    private static GameObject Template(string name, bool selfRecycle, float recycleTime = 10f, bool delayHide = false)
    {
        var go = new GameObject(name);
        if (selfRecycle) go.AddComponent<GameObjectRecycle>().RecycleTime = recycleTime;
        if (delayHide) go.AddComponent<EffectDelayHide>();
        return go;
    }

    [Fact]
    public void Pool_clones_once_then_reuses_returned_copies_first_in_first_out()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var pool = new GameObjectCache(Template("fx", selfRecycle: false));
        var a = pool.Create(true)!;
        Assert.True(a.ActiveSelf);
        Assert.Equal(new[] { a }, pool.list);
        pool.Recycle(a);
        Assert.Empty(pool.list);
        Assert.Single(pool.cacheList);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Create(true));

        // The store is empty again because a is out, so b has to be a second copy. Both then go
        // back, a before b; a last-in-first-out store would hand out b first.
        var b = pool.Create(true)!;
        pool.Recycle(a);
        pool.Recycle(b);
        Assert.Same(a, pool.Create(true));
        Assert.Same(b, pool.Create(true));
    }

    [Fact]
    public void Pool_without_template_or_after_clear_creates_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        Assert.Null(new GameObjectCache().Create(true));
        var pool = new GameObjectCache(Template("fx", false));
        var a = pool.Create(true)!;
        var b = pool.Create(true)!;
        // Leaves one copy in use and one in the store, so that Clear has to deal with both.
        pool.Recycle(b);
        pool.Clear();
        Assert.Null(pool.Create(true));
        // Destroyed objects go at the next step. The locals still hold their references, so the
        // null checks succeed through the engine's own equality for destroyed objects.
        driver.Step();
        Assert.True(a == null && b == null);
    }

    [Fact]
    public void Self_recycling_copy_returns_after_its_time_unless_switched_off_first()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var pool = new GameObjectCache(Template("fx", selfRecycle: true));
        var off = pool.Create(false)!;
        Assert.False(off.ActiveSelf);
        driver.RunSeconds(11f);
        Assert.Contains(off, pool.list); // never switched on: no timer

        // The first copy is still handed out, so this is another one, and its timer starts because
        // it is created switched on. 9.9 s and then 0.2 s bracket the 10 s limit.
        var on = pool.Create(true)!;
        driver.RunSeconds(9.9f);
        Assert.Contains(on, pool.list);
        driver.RunSeconds(0.2f);
        Assert.Contains(on, pool.cacheList);

        var cancelled = pool.Create(true)!;
        Assert.Same(on, cancelled);
        // 5 s on and 6 s off make 11 s, past the limit, yet the copy stays handed out: switching
        // it off cancels the wait.
        driver.RunSeconds(5f);
        cancelled.SetActive(false);
        driver.RunSeconds(6f);
        Assert.Contains(cancelled, pool.list);
        cancelled.SetActive(true); // a new full wait
        driver.RunSeconds(9.9f);
        Assert.Contains(cancelled, pool.list);
        driver.RunSeconds(0.2f);
        Assert.Contains(cancelled, pool.cacheList);
    }

    /// <summary>
    /// Returns the manager of the instantiated copy, not the one on the template. Both effects must
    /// be assigned before Instantiate, which throws a ContentException when MoneyEffect is missing.
    /// </summary>
    private static EffectManager LiveManager(GameObject money, GameObject ring)
    {
        var template = GameObject.CreateTemplate("level");
        money.Transform.SetParent(template.Transform);
        ring.Transform.SetParent(template.Transform);
        var m = template.AddComponent<EffectManager>();
        m.MoneyEffect = money;
        m.RingEffect = ring;
        return EngineObject.Instantiate(template).GetComponent<EffectManager>()!;
    }

    [Fact]
    public void Effect_requests_follow_the_templates_components()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var moneyTemplate = GameObject.CreateTemplate("money");
        // RecycleTime is left at the component's default here, so the 11 s wait further down has
        // to be longer than that default.
        moneyTemplate.AddComponent<GameObjectRecycle>();
        var ringTemplate = GameObject.CreateTemplate("ring");
        ringTemplate.AddComponent<EffectDelayHide>();
        var manager = LiveManager(moneyTemplate, ringTemplate);
        Assert.Same(manager, EffectManager.Inst);

        // more at once than the copies made ahead with the level: each request gets its own
        var handedOut = new List<GameObject>();
        for (int i = 0; i < EffectManager.PrewarmCopies + 2; i++) handedOut.Add(EffectManager.GetMoneyEffect()!);
        // Distinct drops repeated references, so equal counts mean that no copy was handed out
        // twice, even for the two requests beyond the prewarmed ones.
        Assert.Equal(handedOut.Count, handedOut.Distinct().Count());
        Assert.All(handedOut, go => Assert.True(go.ActiveSelf));
        driver.RunSeconds(11f);
        // once they recycled themselves, requests reuse them: nothing new is copied
        for (int i = 0; i < handedOut.Count; i++) Assert.Contains(EffectManager.GetMoneyEffect()!, handedOut);

        var ring = EffectManager.GetRingEffect()!;
        // Brackets the hiding time: still shown after 0.45 s, hidden by 0.55 s.
        driver.RunSeconds(0.45f);
        Assert.True(ring.ActiveSelf);
        driver.RunSeconds(0.1f);
        Assert.False(ring.ActiveSelf);
        Assert.NotSame(ring, EffectManager.GetRingEffect()); // hidden, not recycled: the next one is another copy
    }

    [Fact]
    public void Effect_copies_die_with_their_manager_and_requests_then_return_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var manager = LiveManager(GameObject.CreateTemplate("money"), GameObject.CreateTemplate("ring"));
        var money = EffectManager.GetMoneyEffect()!;
        var ring = EffectManager.GetRingEffect()!;
        Assert.Null(money.Transform.Parent); // top-level, not under the manager
        // The copies have no parent, so the hierarchy alone would not take them along; they have
        // to be gone because their manager is.
        EngineObject.Destroy(manager.GameObject);
        driver.Step();
        Assert.Null(EffectManager.GetMoneyEffect());
        Assert.Null(EffectManager.GetRingEffect());
        Assert.True(money == null && ring == null);
    }

    [Fact]
    public void A_manager_without_a_template_is_a_content_error_naming_its_object()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var level = GameObject.CreateTemplate("map9");
        var effects = new GameObject("Effects");
        effects.Transform.SetParent(level.Transform);
        var ring = GameObject.CreateTemplate("RingEffect");
        ring.Transform.SetParent(effects.Transform);
        // Only RingEffect is assigned. The error must then name the root template, map9, as the
        // file and the object that carries the manager, Effects, as the place.
        effects.AddComponent<EffectManager>().RingEffect = ring;

        var e = Assert.Throws<ContentException>(() => EngineObject.Instantiate(level));
        Assert.Equal("map9", e.File);
        Assert.Equal("Effects", e.Place);
        Assert.Contains("no MoneyEffect template", e.Message);
    }

    [Theory]
    [MemberData(nameof(Heartline.Game.Tests.levels.LevelBotTests.Levels), MemberType = typeof(Heartline.Game.Tests.levels.LevelBotTests))]
    public void Every_level_pools_both_effects_and_shows_none_before_a_pickup(int levelId)
    {
        using var w = new TestWorld();
        // The level id must be in the store before the scene loads, since that is where the game
        // picks it up.
        PlayerPrefs.SetInt(UserData.LevelKey, levelId);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30); // waiting at the start prompt: nothing collected yet
        Assert.Equal(levelId, GameManger.LevelId);
        var manager = EffectManager.Inst!;
        Assert.True(manager.MoneyEffect != null && manager.RingEffect != null);
        // no template or copy plays by itself at the spawn when the level loads
        var shown = World.Roots.Where(r => r != null).SelectMany(r => r.GetComponentsInChildren<Transform>(false))
            .Where(t => t.Name is "MoneyEffect" or "RingEffect" && t.GameObject.ActiveInHierarchy).ToList();
        // The name pattern covers both names before the && applies, so inactive objects of either
        // name do not count. On failure the message lists each one as root/name.
        Assert.True(shown.Count == 0, string.Join(", ", shown.Select(t => t.Root.Name + "/" + t.Name)));
        // Requested only after the count above, because a request itself switches a copy on.
        var money = EffectManager.GetMoneyEffect();
        var ringCopy = EffectManager.GetRingEffect();
        Assert.True(money != null && money.ActiveSelf && ringCopy != null && ringCopy.ActiveSelf);
    }
}
