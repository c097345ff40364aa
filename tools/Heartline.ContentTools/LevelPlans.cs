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
/// (H heart, B broken heart, M money, T timed love, t timed drain). Every lane on its own meets at least as
/// much harm as love, so a hero held on one line, or moved without looking, gains nothing: only reading the
/// rows pays. Each level adds one idea to read (docs/levels.md).
/// </summary>
public static class LevelPlans
{
    /// <summary>
    /// Rows with one heart each, never in the lane of the heart before it, and broken hearts laid in the lanes
    /// that have gained most so far: every lane held alone comes out even (or below, with two harms a row).
    /// 'twoHarm' is the share of rows with a broken heart in both other lanes, 'far' the share of hearts laid
    /// against the balance (often two lanes over); 'spare' fills a free lane.
    /// </summary>
    private static string[] Read(int rows, int seed, double twoHarm, double far, char spare = '.')
    {
        var rng = new Random(seed);
        var net = new int[3];
        int last = rng.Next(3);
        var list = new List<string>();
        for (int i = 0; i < rows; i++)
        {
            var lanes = Enumerable.Range(0, 3).Where(l => l != last).OrderBy(l => net[l]).ThenBy(_ => rng.Next()).ToList();
            // a share of the hearts goes to the other lane than the poorer one: no beat to learn, and from an
            // edge that is a jump across the whole road
            int h = rng.NextDouble() < far ? lanes[1] : lanes[0];
            var row = new[] { spare, spare, spare };
            row[h] = 'H';
            net[h] += 2;
            var others = Enumerable.Range(0, 3).Where(l => l != h).OrderByDescending(l => net[l]).ThenBy(_ => rng.Next()).ToList();
            int harms = rng.NextDouble() < twoHarm ? 2 : 1;
            for (int k = 0; k < harms; k++) { row[others[k]] = 'B'; net[others[k]] -= 2; }
            last = h;
            list.Add(new string(row));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Rows whose one heart stands at an edge, the other two lanes broken: the heart stays or jumps across the
    /// whole road at random, so only a quick thumb that reads each row keeps every heart.
    /// </summary>
    private static string[] Zigzag(int rows, int seed)
    {
        var rng = new Random(seed);
        bool left = rng.Next(2) == 0;
        var list = new List<string>();
        for (int i = 0; i < rows; i++)
        {
            if (i == 0 || rng.NextDouble() < 0.65) left = !left;
            list.Add(left ? "HBB" : "BBH");
        }
        return list.ToArray();
    }

    /// <summary>
    /// The same array goes to the Finale of each plan, so an edit here changes the end of all nine
    /// levels, and an entry overwritten while one level is laid would carry over into the levels
    /// laid after it. The lambdas read the field when they run, not when the table is built, so its
    /// place above the table does not matter to them.
    /// </summary>
    private static readonly (string, bool)[] ThreeGates = { ("Kick", false), ("Dance", true), ("Dance", true) };

    public static readonly LevelPlan[] All =
    {
        new(2, "a cherry-blossom lane in the morning",
            new("#ffe3ef", "#fff1e8", 1.05f, new(45, -35, 0), "#e6c6dc", "#ffe6f0", 40, 150,
                "#cdeeb8", "#fff4f8", "#b8e6a8", true, 7f, new[] { ("TreeBlossom", 5f), ("Bush", 2f), ("FlowerWhite", 2f), ("HousePink", 1f), ("Cloud", 1f) }),
            60, new[] { 10, 14, 18 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").HandOver().Rows(6, "HHH")
                  .Rows(10, Read(10, 5, 0.5, 0.1))
                  .Ride("Car", 5, "H..", ".H.", "..H")
                  .Rows(10, Read(12, 25, 0.5, 0.1))
                  .Door(4, -4).Finale(ThreeGates)),

        new(3, "the seaside promenade at noon",
            new("#bfe9ff", "#ffffff", 1.15f, new(60, -20, 0), "#b7d3e8", "#d6f1ff", 50, 170,
                "#f3e3b3", "#ffffff", "#f7e7b9", false, 6f, new[] { ("Rock", 3f), ("Bush", 1f), ("HouseBlue", 2f), ("HeartBalloon", 1f), ("Cloud", 2f) },
                Sea: "#6cc8f0"),
            60, new[] { 8, 15, 22 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".B.").Choice().Rows(6, "HHH")
                  .Rows(9, Read(6, 3, 0.5, 0.2))
                  .Rows(4.5f, "BHB").Rows(9, "HBB", "B.H").Rows(4.5f, "HB.").Rows(9, ".BH", "BH.")
                  .Ride("Motorbike", 5, "H..", ".B.", "..H", ".H.")
                  .Rows(4.5f, ".HB").Rows(9, "HB.", "B.H").Rows(4.5f, "BHB").Rows(9, "H.B")
                  .Rows(9, Read(8, 33, 0.5, 0.2))
                  .Door(-4, 4).Finale(ThreeGates)),

        new(4, "an autumn park in the afternoon",
            new("#ffe2bf", "#ffe0b0", 1.1f, new(35, -50, 0), "#d8c0b0", "#ffe9d0", 40, 150,
                "#d9c98a", "#f6ece2", "#c9b36a", true, 6f, new[] { ("TreeAutumn", 6f), ("Tree", 1f), ("Rock", 1f), ("Bush", 1f), ("HouseYellow", 1f) }),
            60, new[] { 23, 30, 37 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").HandOver().Rows(6, "HHH")
                  .Rows(8, Read(8, 4, 0.55, 0.3))
                  .Straight(4).Bend(+1).Straight(14)
                  .Rows(8, Read(8, 44, 0.55, 0.3))
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(8, Read(6, 444, 0.55, 0.3))
                  .Rows(8, "BH.", "B.H", "B.H")
                  .Rows(8, Zigzag(3, 124))
                  .Door(8, 2).Finale(ThreeGates)),

        new(5, "a sunset boulevard",
            new("#ffc7a1", "#ffb27a", 1.0f, new(18, -70, 0), "#c9a2b8", "#ffcfb0", 35, 130,
                "#c7d99a", "#f2e0e6", "#b6cf88", true, 6f, new[] { ("PineTree", 3f), ("HouseYellow", 2f), ("HousePink", 2f), ("Bush", 2f), ("HeartBalloon", 1f) }),
            60, new[] { 16, 23, 30 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").Choice().Rows(6, "HHH")
                  .Rows(7.5f, Read(6, 5, 0.55, 0.35)).Rows(7.5f, "HHH")
                  .Rival(-1.8f, 2f).Straight(7.5f).Rows(7.5f, ".H.")
                  .Rival(0f, 2f).Straight(7.5f).Rows(7.5f, "..H")
                  .Rival(1.8f, 2f).Straight(7.5f).Rows(7.5f, "H..")
                  .Straight(4).Bend(-1).Straight(14)
                  .Rows(7.5f, Read(6, 55, 0.55, 0.35))
                  .Ride("Car", 5, "..H", "H..", ".H.")
                  .Speed(14, 3).Rows(7.5f, Read(4, 555, 0.55, 0.35))
                  .Rival(0f, 2f).Straight(7.5f).Rows(7.5f, "H..")
                  .Rival(-1.8f, 2f).Straight(7.5f).Rows(7.5f, "..H")
                  .Straight(4).Bend(+1).Straight(14)
                  .Rows(7.5f, Read(6, 5555, 0.55, 0.35))
                  .Rows(7.5f, Zigzag(4, 155))
                  .Door(-5, 5).Finale(ThreeGates)),

        new(6, "the town at night",
            new("#2c3566", "#b9c4ff", 0.75f, new(55, 40, 0), "#6a6fa8", "#39406e", 25, 110,
                "#3d5a58", "#c9c2dc", "#2f4a46", true, 6f, new[] { ("HouseBlue", 3f), ("HousePink", 2f), ("HouseYellow", 2f), ("BushNight", 3f), ("HeartBalloon", 1f) }),
            60, new[] { 20, 27, 34 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").HandOver().Rows(6, "HHH")
                  .Rows(7, Read(6, 6, 0.55, 0.4))
                  .Ride("Motorbike", 4, "H..", "..H", ".H.")
                  .Rows(7, Read(6, 66, 0.55, 0.4))
                  .Straight(2).Bend(+1).Straight(14)
                  .Ride("Car", 4, "..H", ".H.", "H..")
                  .Rows(7, Read(8, 666, 0.55, 0.4))
                  .Rows(7, Zigzag(5, 186))
                  .Door(5, -5).Finale(ThreeGates)),

        new(7, "a snowy village",
            new("#dfeeff", "#ffffff", 1.1f, new(40, -25, 0), "#c6d3ea", "#eef5ff", 30, 120,
                "#f4f8fb", "#8ea4c6", "#ffffff", false, 5.5f, new[] { ("PineSnow", 6f), ("Rock", 1f), ("HouseBlue", 1f), ("HousePink", 1f), ("Cloud", 1f) }),
            60, new[] { 16, 23, 30 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".B.").Choice().Rows(6, "HHH")
                  .Rows(6.5f, Read(6, 7, 0.6, 0.45))
                  .Straight(4).Bend(-1).Straight(14)
                  .Rows(7, "tBT", "B.H", "TBt", "H.B")
                  .StopAndGo()
                  .Rows(6.5f, Read(6, 77, 0.6, 0.45))
                  .Rows(7, "Bt.", "T.t", ".BH")
                  .Straight(2).Bend(-1).Straight(14)
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(6.5f, Read(8, 777, 0.6, 0.45))
                  .Rows(6.5f, Zigzag(6, 217))
                  .Door(-5, 5).Finale(ThreeGates)),

        new(8, "lavender fields at dusk",
            new("#c9b3ff", "#ffd0e8", 0.95f, new(22, 60, 0), "#a89ccc", "#d8c8f4", 35, 130,
                "#a9c98a", "#efe6f6", "#b9a3e0", true, 6f, new[] { ("Flower", 4f), ("FlowerWhite", 2f), ("Tree", 1f), ("HouseYellow", 1f), ("Rock", 1f) }),
            60, new[] { 20, 27, 34 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").HandOver().Rows(6, "HHH")
                  .Rows(6, Read(6, 8, 0.6, 0.5, 'M'))
                  .Straight(4).Bend(+1).Straight(14)
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(6, Read(6, 88, 0.6, 0.5, 'M')).Rival(1.8f, 2f).Straight(7)
                  .Straight(2).Bend(+1).Straight(14)
                  .Speed(14, 3).Rows(6, Read(4, 888, 0.6, 0.5, 'M'))
                  .Ride("Car", 4, "M.H", ".HM", "HM.")
                  .Rows(6, Read(4, 8888, 0.6, 0.5, 'M'))
                  .Straight(2).Bend(-1).Straight(14)
                  .Ride("Motorbike", 4, "HM.", "M.H", ".HM")
                  .Rows(6, Read(6, 88888, 0.6, 0.5, 'M'))
                  .Rows(6, Zigzag(7, 248))
                  .Door(5, -5).Finale(ThreeGates)),

        new(9, "blossom hills on a spring day",
            new("#c8f0ff", "#fff6e0", 1.1f, new(50, 10, 0), "#c2d6e6", "#e6f8ff", 45, 160,
                "#a8e09a", "#fff0f6", "#ffd1e6", true, 5.5f, new[] { ("TreeBlossom", 3f), ("Tree", 3f), ("Flower", 2f), ("HeartBalloon", 2f), ("Cloud", 1f) }),
            60, new[] { 23, 30, 37 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").Choice().Rows(6, "HHH")
                  .Rows(5.5f, Read(6, 9, 0.6, 0.6))
                  .Straight(4).Bend(-1).Straight(14)
                  .Ride("Motorbike", 4, "H..", "..H", ".H.")
                  .Rows(5.5f, Read(4, 99, 0.6, 0.6)).Rival(0f, 2f).Straight(6).Rows(6, "H..").Rival(1.8f, 2f).Straight(6)
                  .StopAndGo()
                  .Straight(2).Bend(+1).Straight(14)
                  .Rows(5.5f, Read(6, 999, 0.6, 0.6))
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(5.5f, Read(4, 9999, 0.6, 0.6)).Rival(-1.8f, 2f).Straight(6)
                  .Straight(2).Bend(+1).Straight(14)
                  .Ride("Car", 4, "..H", "H..", ".H.")
                  .Rows(5.5f, Read(6, 99999, 0.6, 0.6))
                  .Rows(5.5f, Zigzag(8, 279))
                  .Door(-6, 6).Finale(ThreeGates)),

        new(10, "the starlit festival",
            new("#4a1f55", "#ffd9a8", 0.85f, new(30, -60, 0), "#9a6aa0", "#5a2a60", 25, 105,
                "#40304f", "#f0dcef", "#ffcf6a", true, 5.5f, new[] { ("HeartBalloon", 3f), ("BushNight", 3f), ("HousePink", 2f), ("HouseBlue", 1f), ("PineTree", 1f) }),
            60, new[] { 31, 38, 45 },
            b => b.Lanes(4).Straight(10)
                  .Rows(6, "H.H", ".H.").HandOver().Rows(6, "HHH")
                  .Rows(5, Read(6, 10, 0.6, 0.75))
                  .Straight(4).Bend(+1).Straight(22)
                  .Rival(-1.8f, 2f).Straight(5.5f).Rows(5.5f, "..H").Rival(1.8f, 2f).Straight(5.5f)
                  .Ride("Car", 4, "H..", "..H", ".H.")
                  .Rows(5, Read(4, 1010, 0.6, 0.75))
                  .Straight(2).Bend(-1).Straight(14)
                  .Speed(14, 3).Rows(5, Read(4, 101010, 0.6, 0.75))
                  .StopAndGo()
                  .Ride("Qiuqian", 3, ".H.", ".H.")
                  .Rows(5.5f, "tBT", "H.B").Rival(0f, 2f).Straight(5.5f)
                  .Straight(2).Bend(-1).Straight(14)
                  .Ride("Motorbike", 4, "..H", "H..", ".H.")
                  .Rows(5, Read(6, 1001, 0.6, 0.75))
                  .Straight(2).Bend(+1).Straight(14)
                  .Rows(5, Read(6, 1100, 0.6, 0.75))
                  .Rows(5, Zigzag(10, 310))
                  .Door(6, -6).Finale(ThreeGates)),
    };

    /// <summary>Writes Prefab/Map/map2 … map10.</summary>
    public static void Build(string resourcesRoot)
    {
        // the level table says how many levels there are; map1 is hand-made, every other map has a plan
        var planned = All.Select(p => p.Number).ToList();
        var wanted = Enumerable.Range(2, Heartline.Game.LevelTemplate.Levels - 1).ToList();
        if (!planned.SequenceEqual(wanted))
            throw new InvalidOperationException($"the level table has maps 1..{Heartline.Game.LevelTemplate.Levels} (map1 hand-made), " +
                $"but the plans are for maps {string.Join(", ", planned)}: give each map from 2 up one plan, in order");
        var dir = Path.Combine(resourcesRoot, "Prefab", "Map");
        Directory.CreateDirectory(dir);
        foreach (var plan in All)
        {
            var b = new TrackBuilder(plan);
            plan.Lay(b);
            File.WriteAllText(Path.Combine(dir, $"map{plan.Number}.json"), b.Write());
        }
        Console.WriteLine($"levels: map{All[0].Number} … map{All[^1].Number} -> Prefab/Map");
    }
}
