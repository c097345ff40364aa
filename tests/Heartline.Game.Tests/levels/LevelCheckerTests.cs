/*
 * Checks the level checker from both sides: the maps in the level table must pass, and a map with
 * one deliberate fault must give an error naming its level, file and object. A fault is made by
 * editing the loaded template inside the test's own world before the checker reads the same path.
 * A second, untouched world then confirms that the map is sound without the edit.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

/// <summary>The level checker over the shipped table, and shipped maps broken one way each, which it must name.</summary>
public class LevelCheckerTests
{
    /// <summary>
    /// Reports must come one per table row and in table order, so a skipped level fails here even
    /// when the others pass.
    /// </summary>
    [Fact]
    public void Every_level_of_the_table_loads_and_passes_the_checker()
    {
        using var w = new TestWorld();
        var reports = LevelChecker.CheckAll();
        Assert.Equal(LevelTemplate.Lis().Select(r => int.Parse(r.key)), reports.Select(r => r.LevelId));
        foreach (var r in reports)
        {
            Assert.True(r.Errors.Count == 0, string.Join("\n", r.Errors));
            Assert.InRange(r.TrackLength, 150f, 600f);
        }
    }

    /// <summary>
    /// Gates are read in hierarchy order and must match winValueList entry by entry, so goals 8,
    /// 12, 16 call for the signs 8, 12, 16, KISS. No step runs before the read, so the text must be
    /// there as soon as the map is instantiated.
    /// </summary>
    [Fact]
    public void Each_check_gate_sign_shows_the_goal_it_will_ask_for_and_the_last_keeps_its_own_word()
    {
        using var w = new TestWorld();
        foreach (var row in LevelTemplate.Lis())
        {
            var level = EngineObject.Instantiate(Resources.Load<GameObject>(GameManger.MapPathPrefix + row.map)!);
            var goals = level.GetComponent<Map>()!.winValueList;
            var signs = level.GetComponentsInChildren<CheakState>()
                .Select(g => g.goalSign!.text).ToArray();
            Assert.Equal(goals.Select(g => g.ToString()).Append("KISS"), signs);
            EngineObject.Destroy(level);
            w.Driver.Step();
        }
    }

    /// <summary>A shipped map's template, broken by 'breakIt', checked: what it breaks is this world's copy, which no other world sees.</summary>
    private static IReadOnlyList<string> CheckBroken(string map, Action<GameObject> breakIt)
    {
        // The path prefix already ends in "map", so only the digits are added: "map9" gives
        // Prefab/Map/map9 and level 1009.
        var path = GameManger.MapPathPrefix + map.Substring(3);
        int level = 1000 + int.Parse(map.Substring(3));
        var template = Resources.Load<GameObject>(path)!;
        breakIt(template);
        var errors = LevelChecker.Check(level, path).Errors;
        // Runs after the errors are collected, in a world of its own. An empty result shows both
        // that the fault alone caused them and that the edit did not leak into another world.
        using (var clean = new HeadlessDriver())
        using (clean.Enter()) Assert.Empty(LevelChecker.Check(level, path).Errors);
        return errors;
    }

    /// <summary>
    /// Throws with the path when the component is absent, so a changed map shows up as a broken
    /// test setup and not as a silent checker.
    /// </summary>
    private static T Part<T>(GameObject map, string path) where T : class =>
        map.Transform.Find(path)!.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>
    /// Map, key of the fault in the switch below, and the start of the expected message. Only the
    /// start is compared, so "no road at" can leave out the position that follows, and other errors
    /// may appear beside it.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMaps => new()
    {
        { "map2", "lane", "level 1002: Prefab/Map/map2: Track/LaneZone1: a lane zone without its Left and Right markers" },
        { "map3", "goals", "level 1003: Prefab/Map/map3: (root): 3 check gates ask for a goal but winValueList holds 4" },
        { "map9", "choice", "level 1009: Prefab/Map/map9: Companions/ChooseGirl1/Line: a choice zone on a stretch heading 90°" },
        { "map2", "drop-off", "level 1002: Prefab/Map/map2: Carriers/Car1: no drop-off zone after it" },
        { "map6", "gap", "level 1006: Prefab/Map/map6: (track): no road at" },
        { "map2", "order", "level 1002: Prefab/Map/map2: Finale/CheckGate1: stands before a check gate listed ahead of it" },
        { "map5", "bend lanes", "level 1005: Prefab/Map/map5: Track/LaneZone1: its markers do not lie across the track" },
        { "map7", "no last gate", "level 1007: Prefab/Map/map7: (root): no last check gate (IsJustWin)" },
        { "map4", "effects", "level 1004: Prefab/Map/map4: Effects: the EffectManager has no RingEffect template" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_named_with_its_level_file_and_object(string map, string fault, string expected)
    {
        using var w = new TestWorld();
        var errors = CheckBroken(map, m =>
        {
            switch (fault)
            {
                case "lane": Part<PosLimit>(m, "Track/LaneZone1").leftPos = null; break;
                // Four goals against the map's three goal gates; the counts must disagree for the
                // error to appear.
                case "goals": m.GetComponent<Map>()!.winValueList = new[] { 8, 12, 16, 18 }; break;
                case "choice":
                    // the choice moved onto the last stretch, which runs along world X after three bends
                    m.Transform.Find("Companions/ChooseGirl1")!.Position = m.Transform.Find("Companions/GateCentre1")!.Position - new Vector3(6f, 0f, 0f);
                    break;
                // Lifted out of reach, not deleted: the object still exists, but the car no longer
                // has a drop-off that counts.
                case "drop-off": m.Transform.Find("Carriers/CarDropOff1")!.Position += new Vector3(0f, 40f, 0f); break;
                case "gap": m.Transform.Find("Track/Road2")!.Position += new Vector3(0f, -1f, 0f); break;
                // Becomes first among its siblings without moving, so list order and order along
                // the track disagree. The error names CheckGate1, which now stands before a gate
                // listed ahead of it.
                case "order": m.Transform.Find("Finale/CheckGate2")!.SetSiblingIndex(0); break;
                // The second lookup uses the new name because the rename has already happened. The
                // error is expected on LaneZone1, the zone left in place.
                case "bend lanes": m.Transform.Find("Track/LaneZone2")!.GameObject.Name = "Gone"; m.Transform.Find("Track/Gone")!.Position += new Vector3(0f, 50f, 0f); break;
                case "no last gate": Part<CheakState>(m, "Finale/CheckGateLast1").IsJustWin = false; break;
                case "effects": Part<EffectManager>(m, "Effects").RingEffect = null; break;
            }
        });
        Assert.True(errors.Any(e => e.StartsWith(expected, StringComparison.Ordinal)), $"expected '{expected}', got:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// A missing map must come back as a report with exactly one error; an exception would stop a
    /// check over the whole table at that row.
    /// </summary>
    [Fact]
    public void A_level_row_whose_map_is_missing_is_reported_not_thrown()
    {
        using var w = new TestWorld();
        var report = LevelChecker.Check(1099, "Prefab/Map/map99");
        Assert.Equal("level 1099: Prefab/Map/map99: (file): no such map", Assert.Single(report.Errors));
    }
}
