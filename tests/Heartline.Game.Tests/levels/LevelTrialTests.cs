/*
 * Tests the judging of level trials on invented outcomes, and the sight test on a small built
 * scene. Clean builds a result that passes, and each fault case changes one thing in it through a
 * function or a set of rates, so a reported problem can be traced to that change. JudgeLevel looks
 * at one level and returns its problems; JudgeCurve compares levels with each other and adds to
 * the problems held by the results.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

/// <summary>
/// What the level trial calls a fault, on outcomes made up here, and what the human-like bot can see: the
/// camera's picture, short of the fog, not through scenery.
/// </summary>
public class LevelTrialTests
{
    /// <summary>
    /// Won is worked out from the ending here and only here. A later "with" that changes Ending
    /// must set Won as well, unless both endings win, as kiss and dance do.
    /// </summary>
    private static LevelBot.Outcome Run(string player, string ending = "kick", int love = 5, int goal = 20) =>
        new(1005, player, true, ending is "kiss" or "dance", ending, love, 40f) { KissGoal = goal, ShortestWarning = 2f };

    /// <summary>A level that passes: patterns lose, the good bot kisses clearly, the rates rise with skill.</summary>
    private static LevelTrial.Result Clean(Func<LevelBot.Outcome, LevelBot.Outcome>? change = null, float[]? rates = null)
    {
        // The change is applied to the patterns, the good run and the skill run alike, so it has
        // to pick its target by Player name. The good bot's 26 hearts against a goal of 20 is a
        // clear kiss; 21 in the faults below is not.
        change ??= o => o;
        var patterns = Mindless.All().Select(p => change(Run(p.Name))).ToList();
        var good = change(Run("good", "kiss", 26));
        return new LevelTrial.Result(1005, patterns, good, rates ?? [0.1f, 0.6f, 0.9f, 1f], [change(Run("skill 0.5 seed 1", "kiss", 24))]);
    }

    /// <summary>
    /// Each change returns other players' outcomes untouched. The names must match those the
    /// patterns carry: a name that matches nobody changes nothing, and the test then fails because
    /// no problem is reported.
    /// </summary>
    public static TheoryData<string, Func<LevelBot.Outcome, LevelBot.Outcome>, string> Faults() => new()
    {
        { "a pattern that kisses", o => o.Player == "weave every 3 s" ? o with { Won = true, Ending = "kiss", Love = 22 } : o, "'weave every 3 s' wins the kiss" },
        { "an edge held that dances", o => o.Player == "hold left edge" ? o with { Won = true, Ending = "dance", Love = 12 } : o, "'hold left edge' wins" },
        { "a good bot that only dances", o => o.Player == "good" ? o with { Ending = "dance", Love = 18 } : o, "does not win the kiss" },
        { "a kiss by one heart", o => o.Player == "good" ? o with { Love = 21 } : o, "not clearly" },
        { "a warning logged in a run", o => o.Player == "no touch" ? o with { Problems = ["warning: EffectManager 'Effects': no MoneyEffect template set"] } : o, "no MoneyEffect template" },
        { "harm seen late", o => o.Player == "good" ? o with { ShortestWarning = 0.9f, WorstSeen = "Items/BrokenHeart7" } : o, "Items/BrokenHeart7 comes into view 0.9 s" },
        { "a run without an end", o => o.Player == "random drags, seed 2" ? o with { ReachedResult = false, Won = false } : o, "no result screen" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_fails_on_each_fault_and_names_it(string what, Func<LevelBot.Outcome, LevelBot.Outcome> change, string expected)
    {
        var problems = LevelTrial.JudgeLevel(Clean(change));
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", problems)}");
    }

    /// <summary>
    /// Marks the limit of what is tolerated: random drags may win a dance with 15 hearts, while the
    /// same ending for a held edge is a fault above.
    /// </summary>
    [Fact]
    public void A_clean_level_passes_and_a_lucky_dance_of_a_random_pattern_is_allowed()
    {
        Assert.Empty(LevelTrial.JudgeLevel(Clean()));
        var lucky = Clean(o => o.Player == "random drags, seed 3" ? o with { Won = true, Ending = "dance", Love = 15 } : o);
        Assert.Empty(LevelTrial.JudgeLevel(lucky));
    }

    /// <summary>
    /// Rates stand for skills 0.25, 0.5, 0.75 and 1.0. The first row drops from 0.5 to 0.2 between
    /// the first two; the second leaves the best player at 0.85, which is too low.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.2f, 0.9f, 1f }, "skill 0.5 kisses less often")]
    [InlineData(new[] { 0.1f, 0.6f, 0.9f, 0.85f }, "skill 1.0 kisses in only")]
    public void Kiss_rates_that_fall_with_skill_or_a_best_player_who_misses_fail(float[] rates, string expected)
    {
        var problems = LevelTrial.JudgeLevel(Clean(rates: rates));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    // skill 0.25, 0.5, 0.75, 1.0 for the first, a middle and the last level; the fault expected, or none
    [InlineData(new[] { 0.6f, 0.9f, 1f, 1f }, new[] { 0f, 0.7f, 0.9f, 1f }, new[] { 0f, 0.3f, 0.8f, 1f }, null)]
    [InlineData(new[] { 0.4f, 0.9f, 1f, 1f }, new[] { 0f, 0.7f, 0.9f, 1f }, new[] { 0f, 0.3f, 0.8f, 1f }, "the first level is kissed at skill 0.25 in only")]
    [InlineData(new[] { 0.6f, 0.9f, 1f, 1f }, new[] { 0f, 0.7f, 0.9f, 1f }, new[] { 0f, 0.3f, 0.4f, 1f }, "the last level is kissed at skill 0.75 in only")]
    [InlineData(new[] { 0.6f, 0.9f, 1f, 1f }, new[] { 0f, 0.5f, 0.9f, 1f }, new[] { 0f, 0.7f, 0.9f, 1f }, "it should need skill 0.75")]
    [InlineData(new[] { 0.6f, 0.5f, 1f, 1f }, new[] { 0f, 0.8f, 0.9f, 1f }, new[] { 0f, 0.3f, 0.8f, 1f }, "far above level 1001")]
    public void The_curve_over_the_levels_is_judged_in_table_order(float[] first, float[] middle, float[] last, string? expected)
    {
        // ToList is needed: JudgeCurve writes into these objects, and a lazy query would build
        // fresh ones when read again, losing what it found. The index gives the ids 1001 to 1003,
        // which the messages quote.
        var results = new[] { first, middle, last }
            .Select((rates, i) => Clean(rates: rates) with { LevelId = 1001 + i }).ToList();
        LevelTrial.JudgeCurve(results);
        var problems = results.SelectMany(r => r.Problems).ToList();
        // A row that expects nothing must give no problem at all; the others need one matching
        // message and may have more.
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_bot_sees_what_is_in_the_picture_short_of_the_fog_and_not_behind_scenery()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        var eye = new GameObject("Camera");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 2f, 0f); // looking along +z
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.fogEnd = 100f;
        var level = new GameObject("map");
        var scenery = new GameObject("Scenery");
        scenery.Transform.SetParent(level.Transform, false);
        var house = new GameObject("House");
        house.Transform.SetParent(scenery.Transform, false);
        // Centred on the camera's axis at its own height, so the line to the point at z 30 runs
        // through its middle. The line to (6, 1, 30) is already 4 to the side at z 20 and passes
        // it.
        house.Transform.Position = new Vector3(0f, 2f, 20f);
        house.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        house.AddComponent<MeshRenderer>();
        // Built once the house is in place under the map it is given, so the scenery is complete
        // when the sight is set up.
        var sight = new LevelSight(level);

        Assert.True(sight.InView(camera, new Vector3(0f, 1f, 10f)), "in the open before the house");
        Assert.False(sight.InView(camera, new Vector3(0f, 2f, 30f)), "behind the house");
        Assert.True(sight.InView(camera, new Vector3(6f, 1f, 30f)), "beside the house");
        Assert.False(sight.InView(camera, new Vector3(0f, 1f, -5f)), "behind the camera");
        Assert.False(sight.InView(camera, new Vector3(-40f, 1f, 10f)), "out of the picture");
        Assert.False(sight.InView(camera, new Vector3(2f, 1f, 95f)), "in the fog");
    }
}
