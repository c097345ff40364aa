/*
 * Checks the shipped companion and zone prefabs against what the scripts expect of them: wired
 * references, starting visibility, animator states and trigger boxes. Prefabs are loaded by path
 * and instantiated in a fresh TestWorld, then usually stepped one frame before their state is
 * read. Only the kick test also needs a player, which it takes from CompanionFixture. A failure
 * here can come from an edited prefab or controller as well as from code.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Peaple;

namespace Heartline.Game.Tests.game;

/// <summary>The shipped girlfriend, bride and rival prefabs: their parts are wired and every action they take is animated.</summary>
public class CompanionPrefabTests
{
    /// <summary>
    /// A wrong path fails here with its name. A missing T is silenced by the null-forgiving
    /// operator and shows up only when the test first uses the result.
    /// </summary>
    private static T Spawn<T>(string path, Vector3 at = default) where T : Component
    {
        var template = Resources.Load<GameObject>(path);
        Assert.True(template != null, $"{path} did not load");
        var go = EngineObject.Instantiate(template!, at, Quaternion.Identity);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Both prefabs are fetched as Girl and held to the same checks; only the phone differs, which
    /// the bride must not have.
    /// </summary>
    [Theory]
    [InlineData("Prefab/Character/Girl", true)]
    [InlineData("Prefab/Character/Bride", false)]
    public void A_girlfriend_prefab_has_both_looks_her_signs_and_starts_waiting(string path, bool hasPhone)
    {
        using var world = new TestWorld();
        var girl = Spawn<Girl>(path);
        world.Driver.Step();
        Assert.Equal(State.Greet_Start, girl.state);
        Assert.True(girl.head != null && girl.body != null && girl.xinHead != null && girl.xinBody != null);
        Assert.True(girl.head!.ActiveInHierarchy && girl.body!.ActiveSelf);
        Assert.False(girl.xinBody!.ActiveSelf);
        Assert.True(girl.Love != null && girl.Love.ActiveSelf);
        Assert.True(girl.angry != null && !girl.angry.ActiveSelf);
        Assert.True(girl.ringPos != null);
        Assert.True(girl.boxCollider != null && girl.boxCollider.isTrigger);
        Assert.Equal(hasPhone, girl.phone != null);
        if (hasPhone) Assert.False(girl.phone!.ActiveSelf);

        // No frame runs after the call, so the looks must swap at once. Activity is checked in the
        // hierarchy, so hiding a parent of the head counts too.
        girl.GirlToBride(null);
        Assert.False(girl.head.ActiveInHierarchy);
        Assert.True(girl.xinHead.ActiveInHierarchy);
    }

    [Fact]
    public void Every_action_of_the_girlfriend_plays_its_own_state_and_the_idle_triggers_lead_to_the_variants()
    {
        using var world = new TestWorld();
        var girl = Spawn<Girl>("Prefab/Character/Girl");
        var animator = girl.GetComponent<Animator>()!;
        world.Driver.Step();
        Assert.Equal("Greet_Start", animator.GetCurrentStateInfo().Name);
        // The trigger only requests the change; half a second gives the animator time to arrive in
        // Wait2.
        girl.SetIdle(Girl.Idle_Trigger.trigger_2);
        world.Driver.RunSeconds(0.5f);
        Assert.Equal("Wait2", animator.GetCurrentStateInfo().Name);

        // Walks through the enum itself, so a new State value fails here until the girl's
        // controller has a state of exactly the same name. Each action starts from the one before
        // it, not from a fresh idle.
        foreach (State s in Enum.GetValues<State>())
        {
            // None is the one value that has no animation to expect.
            if (s == State.None) continue;
            girl.SetAction(s);
            world.Driver.RunSeconds(0.3f);
            Assert.Equal(s.ToString(), animator.GetCurrentStateInfo().Name);
        }
        Assert.False(world.Logged(LogLevel.Warning, "Girl"), string.Join("\n", world.Lines));
    }

    [Fact]
    public void Her_kick_landing_puts_the_player_into_his_kick()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        // The shipped prefab is used instead of the fixture's girl, whose controller has a single
        // idle state and so no kick to play.
        var girl = Spawn<Girl>("Prefab/Character/Girl", new Vector3(2, 0, 2));
        world.Driver.Step();
        girl.Choose(f.boy);
        world.Driver.RunSeconds(0.3f);
        // He is halted and put into Defeat before she kicks, so that the later change to Kick can
        // be told apart from his earlier state.
        f.boy.SetIsWalk(false);
        girl.SetIdle();
        f.boy.SetAction(State.Defeat);
        girl.SetKick();
        world.Driver.RunSeconds(0.3f);
        // Brackets the landing: at 0.3 s after SetKick he must still be in Defeat, and by 1.5 s
        // (0.3 + 1.2) he must be in Kick. Retiming her kick outside that window breaks the test.
        Assert.Equal(State.Defeat, f.boy.state);
        world.Driver.RunSeconds(1.2f);
        Assert.Equal(State.Kick, f.boy.state);
    }

    [Fact]
    public void The_rival_prefab_waits_with_her_heart_and_sparkles_and_animates_her_moves()
    {
        using var world = new TestWorld();
        var rival = Spawn<Rival>("Prefab/Character/Rival");
        var animator = rival.GetComponent<Animator>()!;
        world.Driver.Step();
        Assert.Equal(State.Greet_Start, rival.state);
        Assert.Equal("Greet_Start", animator.GetCurrentStateInfo().Name);
        Assert.True(rival.Love != null && rival.Love.ActiveSelf);
        Assert.True(rival.effect1 != null && rival.effect1.ActiveSelf);
        Assert.True(rival.effect2 != null && rival.effect2.ActiveSelf);
        // Pins the tuning the prefab ships with. The love value is negative because it is a loss.
        Assert.Equal(2f, rival.FollowTime);
        Assert.Equal(-5, rival.DeductLoveValue);
        rival.SetAction(State.SadWalk);
        world.Driver.RunSeconds(0.3f);
        Assert.Equal("SadWalk", animator.GetCurrentStateInfo().Name);
    }

    /// <summary>
    /// Pairs each prefab with the script it must carry, and the checks at the end apply only to the
    /// scripts that need extra wiring.
    /// </summary>
    [Theory]
    [InlineData("Prefab/Zone/NoOp", typeof(NoOp))]
    [InlineData("Prefab/Zone/GoToPosNoOp", typeof(GoToPosNoOp))]
    [InlineData("Prefab/Zone/SetOp", typeof(SetOp))]
    [InlineData("Prefab/Zone/SpeedChange", typeof(SpeedChange))]
    [InlineData("Prefab/Zone/TortuousRoad", typeof(TortuousRoad))]
    [InlineData("Prefab/Zone/HasGirl", typeof(HasGirl))]
    [InlineData("Prefab/Zone/ChooseGirl", typeof(ChooseGirl))]
    public void Zone_prefabs_are_invisible_triggers_with_their_script(string path, Type script)
    {
        using var world = new TestWorld();
        var zone = EngineObject.Instantiate(Resources.Load<GameObject>(path)!);
        // The script may sit on a child or an inactive object. The type must match exactly, so a
        // subclass does not stand in for its base, and First throws if there is none.
        var carrier = zone.GetComponentsInChildren<ScriptBehaviour>(true).First(s => s.GetType() == script);
        // Looked up from the script's own object, so a box elsewhere in the prefab is not what
        // this check is after.
        var box = carrier.GetComponent<BoxCollider>();
        Assert.True(box != null && box.isTrigger);
        // Nothing of the zone itself is drawn; only the girls it hands over are.
        foreach (var r in zone.GetComponentsInChildren<MeshRenderer>(true))
            Assert.True(r.GetComponentInParent<Girl>() != null, $"{path}: '{r.Name}' is drawn");
        // Unlike the exact match above, these patterns also accept subclasses, so a script derived
        // from NoOp would need a target as well.
        if (carrier is NoOp noOp) Assert.True(noOp.target != null);
        if (carrier is HasGirl hasGirl) Assert.True(hasGirl.girl != null);
        // Left and right are compared by world X at the spawned pose, so swapping the two
        // references in the prefab fails even though both are set.
        if (carrier is ChooseGirl choose) Assert.True(choose.girlLeft != null && choose.girlRight != null && choose.girlLeft.Transform.Position.X < choose.girlRight.Transform.Position.X);
        if (carrier is TortuousRoad) Assert.True(carrier.Transform.Parent != null, "a bend needs its pivot");
    }
}
