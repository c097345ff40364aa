/*
 * Holds levels 2 to 10 as data and turns each into a map file. A LevelPlan pairs fixed values,
 * such as its goals and Look, with a Lay function that stays unrun until Build hands it a builder.
 * Build gives each plan a TrackBuilder of its own, lets Lay call it piece by piece in the order of
 * the chain, then saves the builder's text under the plan's Number. The plan table, the shared
 * gate list and the Gauntlet rows are only read here, so a level is changed by editing its entry
 * and running Build again.
 */
using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>A level's time of day, palette and scenery mix.</summary>
public sealed record Look(
    string Sky, string Sun, float SunIntensity, Vector3 SunAngles, string Ambient, string Fog, float FogStart, float FogEnd,
    string Ground, string Road, string Island, bool Stripes, float SceneryStep, (string Prefab, float Weight)[] Scenery,
    string? Sea = null);

/// <summary>One level: its goals, love range, look and the way its track is laid.</summary>
public sealed record LevelPlan(int Number, string Place, Look Look, int UIMax, int[] Goals, Action<TrackBuilder> Lay, int MaxMoney = 2000);

/// <summary>
/// Levels 2 to 10 (map1 is hand-made). Rows of pickups read left to right across the three lanes
/// (H heart, B broken heart, M money, T timed love, t timed drain). The centre line, where a hero nobody
/// steers walks, carries the broken hearts and the rivals; the hearts lie on the sides.
/// </summary>
public static class LevelPlans
{
    /// <summary>
    /// Rows that swap their harm from side to side: the centre line meets as many hearts as broken hearts, so
    /// only steering gains from them.
    /// </summary>
    private static string[] Gauntlet(int rows)
    {
        // The middle character alternates B, H, B, H, B, H, which is what keeps the centre lane
        // even, while the side lanes hold no B at all. Each row also has a heart on at least one
        // side: left, right, right, left, right, left when read from the first row. A hero who
        // steers can therefore take a heart in each row, but has to change sides to do it. A new
        // row must keep both patterns, and rows should be added in pairs, or the centre stops
        // balancing where the cycle starts again.
        string[] cycle = { "HB.", ".HH", ".BH", "HH.", "MBH", "HHM" };
        // The modulo starts the cycle again after six rows, so row 6 is "HB." once more. The plans
        // ask for 22 rows, which is three full cycles and the first four rows of a fourth: 11
        // broken hearts and 11 hearts in the centre, 33 hearts over all three lanes. An odd count
        // would end on a B row and leave the centre one heart short. Zero gives an empty array,
        // and a negative count throws in Enumerable.Range.
        return Enumerable.Range(0, rows).Select(i => cycle[i % cycle.Length]).ToArray();
    }

    /// <summary>
    /// The same array goes to the Finale of each plan, so an edit here changes the end of all nine
    /// levels, and an entry overwritten while one level is laid would carry over into the levels
    /// laid after it. The lambdas read the field when they run, not when the table is built, so its
    /// place above the table does not matter to them.
    /// </summary>
    private static readonly (string, bool)[] ThreeGates = { ("Kick", false), ("Dance", true), ("Dance", true) };

    /// <summary>
    /// Keep the entries in rising Number order, since Build reports the first and last as the
    /// range. In each plan the three goals rise and the last stays below UIMax, as with 15 under 20
    /// in level 2. Rows have exactly three characters, with B and t only in the middle one; t first
    /// appears in level 6. Each Bend has a Straight before and after it, and each Rival is followed
    /// by Straight(6). Scenery weights are not fractions of one: they add up to 11 in level 2 and
    /// 10 in level 4. MaxMoney is left at 2000 throughout.
    /// </summary>
    public static readonly LevelPlan[] All =
    {
        new(2, "a cherry-blossom lane in the morning",
            new("#ffe3ef", "#fff1e8", 1.05f, new(45, -35, 0), "#e6c6dc", "#ffe6f0", 40, 150,
                "#cdeeb8", "#fff4f8", "#b8e6a8", true, 7f, new[] { ("TreeBlossom", 5f), ("Bush", 2f), ("FlowerWhite", 2f), ("HousePink", 1f), ("Cloud", 1f) }),
            20, new[] { 7, 11, 15 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.", "M.H").HandOver()
                  .Rows(6, "HB.", ".HH", "HBM", "MHH", "H.M")
                  .Ride("Car", 5, "H.H", "MBM", "H.H")
                  .Rows(6, "HB.", ".HH", "HBM")
                  .Rows(6, Gauntlet(22))
                  .Door(4, -4).Finale(ThreeGates)),

        new(3, "the seaside promenade at noon",
            new("#bfe9ff", "#ffffff", 1.15f, new(60, -20, 0), "#b7d3e8", "#d6f1ff", 50, 170,
                "#f3e3b3", "#ffffff", "#f7e7b9", false, 6f, new[] { ("Rock", 3f), ("Bush", 1f), ("HouseBlue", 2f), ("HeartBalloon", 1f), ("Cloud", 2f) },
                Sea: "#6cc8f0"),
            20, new[] { 8, 12, 16 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".B.").Choice()
                  .Rows(6, "HB.", ".BH", "MBH", "HB.")
                  .Rival(0f, 2f).Straight(6)
                  .Rows(6, ".BH", "HB.", ".BH")
                  .Ride("Motorbike", 5, "H.H", "MBM", "H.H", ".B.")
                  .Rows(6, "HBM", "MBH")
                  .Rows(6, Gauntlet(22))
                  .Door(-4, 4).Finale(ThreeGates)),

        new(4, "an autumn park in the afternoon",
            new("#ffe2bf", "#ffe0b0", 1.1f, new(35, -50, 0), "#d8c0b0", "#ffe9d0", 40, 150,
                "#d9c98a", "#f6ece2", "#c9b36a", true, 6f, new[] { ("TreeAutumn", 6f), ("Tree", 1f), ("Rock", 1f), ("Bush", 1f), ("HouseYellow", 1f) }),
            20, new[] { 10, 14, 18 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.").HandOver()
                  .Rows(6, "HB.", ".HH", "HBM")
                  .Straight(4).Bend(+1).Straight(6)
                  .Rows(6, "MHH", "HB.", ".HH", "HB.")
                  .Ride("Qiuqian", 3, ".H.", ".H.", ".H.")
                  .Rows(6, ".BH", "HB.")
                  .Rows(6, Gauntlet(22))
                  .Door(4, -4).Finale(ThreeGates)),

        new(5, "a sunset boulevard",
            new("#ffc7a1", "#ffb27a", 1.0f, new(18, -70, 0), "#c9a2b8", "#ffcfb0", 35, 130,
                "#c7d99a", "#f2e0e6", "#b6cf88", true, 6f, new[] { ("PineTree", 3f), ("HouseYellow", 2f), ("HousePink", 2f), ("Bush", 2f), ("HeartBalloon", 1f) }),
            22, new[] { 9, 14, 18 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.").Choice()
                  .Rows(6, "HB.", ".HH", "HB.")
                  .Straight(4).Bend(-1).Straight(6)
                  .Rows(6, ".BH", "MBH").Rival(0f, 1f).Straight(6)
                  .Ride("Car", 5, "H.H", "MBM", "H.H")
                  .Rows(6, "HB.", ".BH")
                  .Straight(4).Bend(+1).Straight(6)
                  .Speed(14, 3).Rows(7, "H.H", ".B.")
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(6, "HB.", ".BH")
                  .Rows(6, Gauntlet(22))
                  .Door(-5, 5).Finale(ThreeGates)),

        new(6, "the town at night",
            new("#2c3566", "#b9c4ff", 0.75f, new(55, 40, 0), "#6a6fa8", "#39406e", 25, 110,
                "#3d5a58", "#c9c2dc", "#2f4a46", true, 6f, new[] { ("HouseBlue", 3f), ("HousePink", 2f), ("HouseYellow", 2f), ("BushNight", 3f), ("HeartBalloon", 1f) }),
            24, new[] { 10, 15, 19 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.").HandOver()
                  .Rows(6, "HB.", ".HH", "HBM", ".HH")
                  .Rival(1.3f, 2f).Straight(6)
                  .Straight(2).Bend(+1).Straight(6)
                  .Ride("Motorbike", 5, "H.H", "MBM", "H.H")
                  .Rows(6, "HB.", ".HH", "HtH")
                  .Rival(-1.3f, 2f).Straight(6)
                  .Ride("Car", 5, "H.H", ".B.", "H.H")
                  .Rows(6, ".BH", "HH.", ".BH")
                  .Rows(6, Gauntlet(22))
                  .Door(5, -5).Finale(ThreeGates)),

        new(7, "a snowy village",
            new("#dfeeff", "#ffffff", 1.1f, new(40, -25, 0), "#c6d3ea", "#eef5ff", 30, 120,
                "#f4f8fb", "#d9e6f2", "#ffffff", false, 5.5f, new[] { ("PineSnow", 6f), ("Rock", 1f), ("HouseBlue", 1f), ("HousePink", 1f), ("Cloud", 1f) }),
            24, new[] { 10, 15, 20 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".B.").Choice()
                  .Rows(6, "HB.", ".BH", "HBM")
                  .Straight(4).Bend(-1).Straight(6)
                  .Rows(6, ".BH", "HB.", ".tH")
                  .StopAndGo()
                  .Rows(6, "HB.", ".BH").Rival(0f, 2f).Straight(6)
                  .Straight(2).Bend(-1).Straight(6)
                  .Ride("Qiuqian", 3, ".H.", ".H.", ".H.")
                  .Rows(6, "HB.", ".BH", "HBH")
                  .Ride("Car", 5, "H.H", "MBM", "H.H")
                  .Rows(6, ".BH", "HB.")
                  .Rows(6, Gauntlet(22))
                  .Door(-5, 5).Finale(ThreeGates)),

        new(8, "lavender fields at dusk",
            new("#c9b3ff", "#ffd0e8", 0.95f, new(22, 60, 0), "#a89ccc", "#d8c8f4", 35, 130,
                "#a9c98a", "#efe6f6", "#b9a3e0", true, 6f, new[] { ("Flower", 4f), ("FlowerWhite", 2f), ("Tree", 1f), ("HouseYellow", 1f), ("Rock", 1f) }),
            26, new[] { 11, 16, 21 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.").HandOver()
                  .Rows(6, "HB.", ".HH", "HBH")
                  .Straight(4).Bend(+1).Straight(6)
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(6, "HB.", ".BH").Rival(1.3f, 2f).Straight(6)
                  .Straight(2).Bend(+1).Straight(6)
                  .Speed(14, 3).Rows(7, "H.H", ".B.")
                  .Ride("Car", 5, "H.H", "MBM", "H.H")
                  .Rows(6, ".HH", "HB.")
                  .Straight(2).Bend(-1).Straight(6)
                  .Ride("Motorbike", 5, "H.H", ".B.", "H.H")
                  .Rows(6, "HBH", ".HH", "HtH")
                  .Rows(6, Gauntlet(22))
                  .Door(5, -5).Finale(ThreeGates)),

        new(9, "blossom hills on a spring day",
            new("#c8f0ff", "#fff6e0", 1.1f, new(50, 10, 0), "#c2d6e6", "#e6f8ff", 45, 160,
                "#a8e09a", "#fff0f6", "#ffd1e6", true, 5.5f, new[] { ("TreeBlossom", 3f), ("Tree", 3f), ("Flower", 2f), ("HeartBalloon", 2f), ("Cloud", 1f) }),
            28, new[] { 12, 18, 23 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.").Choice()
                  .Rows(6, "HB.", ".HH", "HBH", "MH.")
                  .Straight(4).Bend(-1).Straight(6)
                  .Ride("Motorbike", 5, "H.H", "MBM", "H.H")
                  .Rows(6, "HB.", ".BH").Rival(0f, 2f).Straight(6)
                  .StopAndGo()
                  .Straight(2).Bend(+1).Straight(6)
                  .Rows(6, "HtH", ".BH", "HB.")
                  .Ride("Qiuqian", 3, ".H.", ".H.", ".H.")
                  .Rows(6, ".BH").Rival(0f, 2f).Straight(6)
                  .Straight(2).Bend(+1).Straight(6)
                  .Ride("Car", 5, "H.H", ".B.", "H.H")
                  .Rows(6, "HBH", ".BH")
                  .Rows(6, Gauntlet(22))
                  .Door(-6, 6).Finale(ThreeGates)),

        new(10, "the starlit festival",
            new("#4a1f55", "#ffd9a8", 0.85f, new(30, -60, 0), "#9a6aa0", "#5a2a60", 25, 105,
                "#40304f", "#f0dcef", "#ffcf6a", true, 5.5f, new[] { ("HeartBalloon", 3f), ("BushNight", 3f), ("HousePink", 2f), ("HouseBlue", 1f), ("PineTree", 1f) }),
            30, new[] { 13, 19, 25 },
            b => b.Lanes(4).Straight(10)
                  .Rows(5, "H.H", ".H.").HandOver()
                  .Rows(6, "HB.", ".HH", "HBH", ".tH")
                  .Straight(4).Bend(+1).Straight(6)
                  .Rival(-1.3f, 2f).Straight(6)
                  .Ride("Car", 5, "H.H", "MBM", "H.H")
                  .Rows(6, "HB.", ".BH")
                  .Straight(2).Bend(-1).Straight(6)
                  .Speed(14, 3).Rows(7, "H.H", ".B.")
                  .StopAndGo()
                  .Ride("Qiuqian", 3, ".H.", ".H.", ".H.")
                  .Rows(6, ".BH", "HB.").Rival(0f, 2f).Straight(6)
                  .Straight(2).Bend(-1).Straight(6)
                  .Ride("Motorbike", 5, "H.H", ".B.", "H.H")
                  .Rows(6, "HtH", ".BH", "HBH")
                  .Straight(2).Bend(+1).Straight(6)
                  .Rows(6, "HB.", ".BH", "HBH")
                  .Rows(6, Gauntlet(22))
                  .Door(6, -6).Finale(ThreeGates)),
    };

    /// <summary>Writes Prefab/Map/map2 … map10.</summary>
    public static void Build(string resourcesRoot)
    {
        // The folder is built from the root the caller passes in, so a relative root is resolved
        // against the current directory.
        var dir = Path.Combine(resourcesRoot, "Prefab", "Map");
        // Does nothing when the folder exists, and otherwise creates the missing parents too,
        // since WriteAllText would fail without them.
        Directory.CreateDirectory(dir);
        // Files are written one at a time, so if a plan throws, the maps before it are already
        // replaced and those after it keep their old content. Files without a plan, map1.json
        // among them, are left alone.
        foreach (var plan in All)
        {
            // A new builder for each plan keeps the pieces laid for one level out of the next.
            var b = new TrackBuilder(plan);
            // Lay is an Action, so whatever its chain returns is dropped; the track has to build
            // up inside b, and this must run before b.Write.
            plan.Lay(b);
            // Replaces an existing file, so hand edits to map2 to map10 are lost on the next run.
            // Two plans with the same Number would write the same file, and the later one would
            // win.
            File.WriteAllText(Path.Combine(dir, $"map{plan.Number}.json"), b.Write());
        }
        // Reached only when each plan was written; the indexing needs at least one entry in All.
        Console.WriteLine($"levels: map{All[0].Number} … map{All[^1].Number} -> Prefab/Map");
    }
}
