/*
 * Checks how a rival clings to the player, drains his love once a second and lets go, by stepping
 * a headless world and comparing state between steps. Most tests get a walking player with a
 * girlfriend from Couple, put a rival on or ahead of him and let contact link the two. While
 * linked, rival and player refer to each other and she is parented under him; letting go clears
 * both references and returns her to the map. Expected love is mostly relative to a value read
 * once she holds him, so that read must come before her first full second ends. The last test
 * instead loads prefab content from a temporary resource folder.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Peaple;

namespace Heartline.Game.Tests.game;

public class RivalTests
{
    /// <summary>A player with a girlfriend walking toward a rival two units ahead.</summary>
    private static (CompanionFixture f, Girl girl) Couple(HeadlessDriver driver, int love = 12)
    {
        var f = CompanionFixture.Make(love);
        var girl = f.ChosenGirl(driver);
        return (f, girl);
    }

    [Fact]
    public void Defaults_cost_five_after_each_of_two_seconds_then_she_walks_away()
    {
        using var world = new TestWorld();
        var (f, girl) = Couple(world.Driver, love: 18);
        var rival = f.Rival(f.boy.Transform.Position + new Vector3(0, 0, 1.5f));
        world.Driver.Step();
        Assert.Equal(State.Greet_Start, rival.state);
        // Contact falls somewhere inside this window, so her clock is already running when love is
        // read below. If she caught him 0.1 s in, the deductions would come at 1.1 s and 2.1 s,
        // between the checks at about 1.3 s and 2.3 s.
        world.Driver.RunSeconds(0.3f);
        Assert.Same(rival, f.boy.rival);
        Assert.Same(f.boy, rival.boy);
        Assert.Same(f.boy.Transform, rival.Transform.Parent);
        Assert.Equal(State.SadWalk, rival.state);
        Assert.True(f.boy.lecher!.ActiveSelf);
        Assert.True(girl.angry!.ActiveSelf);
        Assert.False(rival.Love!.ActiveSelf || rival.effect1!.ActiveSelf || rival.effect2!.ActiveSelf);
        int love = f.boy.loveValue;

        world.Driver.RunSeconds(0.5f);
        // She is his child by now, so her local position is her offset from him and must have
        // settled on HandRunGap although he keeps walking.
        Assert.True(Vector3.Distance(rival.HandRunGap, rival.Transform.LocalPosition) < 1e-3f);
        world.Driver.RunSeconds(0.5f);
        Assert.Equal(love - 5, f.boy.loveValue);
        world.Driver.RunSeconds(1f);
        Assert.Equal(love - 10, f.boy.loveValue);
        Assert.Null(rival.boy);
        Assert.Null(f.boy.rival);
        Assert.False(f.boy.lecher.ActiveSelf);
        Assert.False(girl.angry.ActiveSelf);
        Assert.Same(f.map.Transform, rival.Transform.Parent);

        var left = rival.Transform.Position;
        // Five more seconds would hold several further deductions if her timer still ran after she
        // let go.
        world.Driver.RunSeconds(5f);
        Assert.Equal(love - 10, f.boy.loveValue);
        Assert.True(rival.Transform.Position.Z < left.Z - 2f, "she walks back the way he came");
    }

    [Fact]
    public void A_second_rival_sends_the_first_away_at_once_and_her_own_timer_starts_from_zero()
    {
        using var world = new TestWorld();
        var (f, girl) = Couple(world.Driver, love: 20);
        var first = f.Rival(f.boy.Transform.Position + new Vector3(0, 0, 1f));
        world.Driver.RunSeconds(0.6f);
        Assert.Same(first, f.boy.rival);
        int love = f.boy.loveValue;

        var second = f.Rival(f.boy.Transform.Position + new Vector3(0, 0, 1f));
        // Stops on the very frame the second rival takes over, so the waits below are measured
        // from the handover. The cap of 30 frames makes a missed contact fail the next assertion
        // instead of looping forever.
        for (int i = 0; i < 30 && f.boy.rival == first; i++) world.Driver.Step();
        Assert.Same(second, f.boy.rival);
        Assert.Null(first.boy);
        Assert.True(f.boy.lecher!.ActiveSelf);
        Assert.True(girl.angry!.ActiveSelf);
        Assert.Equal(love, f.boy.loveValue);
        world.Driver.RunSeconds(0.9f); // the first one's second would have come by now
        Assert.Equal(love, f.boy.loveValue);
        // 0.9 s and 0.2 s make 1.1 s since the handover, just past the second rival's first full
        // second.
        world.Driver.RunSeconds(0.2f);
        Assert.Equal(love - 5, f.boy.loveValue);
    }

    [Fact]
    public void A_long_frame_makes_one_deduction_and_keeps_the_rest_for_later()
    {
        using var world = new TestWorld();
        var (f, _) = Couple(world.Driver, love: 20);
        // Placed on the player himself, so a single step is enough for contact and hardly any time
        // is on her clock before the long frame.
        var rival = f.Rival(f.boy.Transform.Position);
        world.Driver.Step();
        Assert.Same(rival, f.boy.rival);
        f.boy.SetIsWalk(false);
        // Longer than the default two seconds, so she is still holding him when the second
        // deduction falls due.
        rival.FollowTime = 5f;
        int love = f.boy.loveValue;
        float max = Time.MaximumDeltaTime;
        // The frame delta is capped, so the cap has to exceed 1.5 s for the long step to count in
        // full.
        Time.MaximumDeltaTime = 2f;
        try
        {
            world.Driver.StepSeconds = 1.5f;
            world.Driver.Step();
        }
        finally { Time.MaximumDeltaTime = max; }
        Assert.Equal(love - 5, f.boy.loveValue);
        // The long frame used 1 s of its 1.5 s and left 0.5 s. This step brings that to 0.75 s,
        // which costs nothing, and the next to 1 s, which costs another five.
        world.Driver.StepSeconds = 0.25f;
        world.Driver.Step();
        Assert.Equal(love - 5, f.boy.loveValue);
        world.Driver.Step();
        Assert.Equal(love - 10, f.boy.loveValue);
    }

    [Fact]
    public void When_he_fails_while_she_clings_she_walks_away_and_takes_no_more()
    {
        using var world = new TestWorld();
        var (f, girl) = Couple(world.Driver, love: 6);
        var rival = f.Rival(f.boy.Transform.Position + new Vector3(0, 0, 1f));
        world.Driver.RunSeconds(0.6f);
        Assert.Same(rival, f.boy.rival);
        // Far more than the two seconds needed to use up his love, so her leaving is caused by his
        // failing and not by her own countdown.
        rival.FollowTime = 10f;
        world.Driver.RunSeconds(0.8f);
        Assert.Equal(1, f.boy.loveValue);
        world.Driver.RunSeconds(1f);
        // Love goes 6, 1, then 0: the second deduction of five stops at zero instead of reaching
        // -4.
        Assert.Equal(0, f.boy.loveValue);
        Assert.True(f.boy.IsDead);
        Assert.Null(rival.boy);
        Assert.Null(f.boy.rival);
        Assert.Equal(State.SadWalk, girl.state);
        world.Driver.RunSeconds(3f);
        Assert.Equal(0, f.boy.loveValue);
        Assert.Equal(8f, rival.FollowTime); // two seconds were counted, the second one the last
    }

    [Fact]
    public void Bodies_without_a_player_leave_her_waiting_and_going_away_twice_is_harmless()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(walking: false);
        var rival = f.Rival(new Vector3(0, 0, 20));
        // A body without a player on her exact spot: contact alone must neither take anyone nor
        // switch off her trigger.
        CompanionFixture.Stranger(new Vector3(0, 0, 20));
        world.Driver.Step(3);
        Assert.False(rival.HasTakenPlayer);
        Assert.True(rival.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(State.Greet_Start, rival.state);
        // She holds nobody here, so both calls must leave her state and parent as they were.
        rival.SetGoAway();
        rival.SetGoAway();
        Assert.Equal(State.Greet_Start, rival.state);
        Assert.Same(f.map.Transform, rival.Transform.Parent);
    }

    /// <summary>Content written before the rival's rename names her old type and paths; it still loads, as her.</summary>
    [Fact]
    public void Content_naming_her_by_her_former_name_still_loads()
    {
        // The random suffix gives each run a fresh folder, which Copy relies on because File.Copy
        // throws when the target exists.
        var root = Path.Combine(Path.GetTempPath(), "heartline-former-names-" + Guid.NewGuid().ToString("N"));
        var shipped = Resources.Root;
        try
        {
            foreach (var rel in new[] { "Prefab/Character/Rival.json", "Anim/Rival" })
            {
                var from = Path.Combine(shipped, rel);
                // The prefab is a single file, while the animation entry is a folder whose direct
                // files are copied one by one.
                if (File.Exists(from)) Copy(from, Path.Combine(root, rel));
                else foreach (var f in Directory.GetFiles(from)) Copy(f, Path.Combine(root, rel, Path.GetFileName(f)));
            }
            // The copied assets exist only under the current name, so the old paths and type names
            // in this text resolve only if loading maps them to the new ones.
            Copy(null, Path.Combine(root, "Old/Roadside.json"), """
                { "kind": "prefab", "root": { "name": "Roadside", "children": [
                  { "prefab": "Prefab/Character/Bitch", "name": "Nested", "overrides": { "": { "Bitch": { "DeductLoveValue": -3 } } } },
                  { "name": "Plain", "components": [
                    { "type": "Animator", "fields": { "controller": { "asset": "Anim/Bitch/Bitch" } } },
                    { "type": "Bitch", "fields": { "FollowTime": 4 } } ] } ] } }
                """);
            // Declared inside the try, so the world is left and the driver disposed before the
            // finally block deletes the folder they read from.
            using var driver = new HeadlessDriver(root);
            using var current = driver.Enter();
            var roadside = Resources.Load<GameObject>("Old/Roadside")!;
            var nested = roadside.Transform.Find("Nested")!.GetComponent<Rival>()!;
            var plain = roadside.Transform.Find("Plain")!.GetComponent<Rival>()!;
            Assert.Equal(-3, nested.DeductLoveValue);
            Assert.Equal(4f, plain.FollowTime);
            // Same instance, not just equal content: the old and new paths must lead to one loaded
            // controller.
            Assert.Same(Resources.Load<AnimatorController>("Anim/Rival/Rival"), plain.GetComponent<Animator>()!.controller);
        }
        finally
        {
            // A file still in use must not turn a passed test into a failure, so an IOException
            // during clean-up is ignored.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Copy(string? from, string to, string? text = null)
    {
        // Neither File.Copy nor File.WriteAllText creates missing folders. With no source path,
        // the given text becomes the file's content.
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        if (from is null) File.WriteAllText(to, text);
        else File.Copy(from, to);
    }
}
