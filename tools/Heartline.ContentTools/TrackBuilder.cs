using System.Globalization;
using System.Numerics;
using System.Text;

namespace Heartline.ContentTools;

/// <summary>
/// Lays a level out along its track: a cursor walks forward from the start, straights and quarter bends move it,
/// and every placing call puts a prefab instance at the cursor, across the track by a lateral offset
/// (positive to the hero's right). The map file it writes holds one line per placed object.
/// </summary>
public sealed class TrackBuilder
{
    public const float RoadWidth = 6.4f;
    public const float LaneHalf = 2.6f;
    public const float BendRadius = 10f;
    /// <summary>The three lanes pickups sit on.</summary>
    public const float Side = 1.8f;

    private readonly LevelPlan plan;
    private readonly Dictionary<string, List<string>> groups = new();
    private readonly Dictionary<string, int> counts = new();
    /// <summary>Centre-line pieces of the track, for keeping scenery off it: straights as segments, bends as rings.</summary>
    private readonly List<(Vector3 A, Vector3 B)> straights = new();
    private readonly List<Vector3> rings = new();

    private Vector3 pos;
    private float heading;
    private Vector3 straightStart;
    private float travelled;
    private bool hasGirl;

    public TrackBuilder(LevelPlan plan)
    {
        this.plan = plan;
        // the road reaches back under the camera's first view
        straightStart = new Vector3(0f, 0f, -8f);
    }

    public float Travelled => travelled;

    private Vector3 Forward => new(MathF.Sin(heading * Deg), 0f, MathF.Cos(heading * Deg));
    private Vector3 Right => new(MathF.Cos(heading * Deg), 0f, -MathF.Sin(heading * Deg));
    private const float Deg = MathF.PI / 180f;

    /// <summary>A point ahead of the cursor by 'along' and across by 'lateral'.</summary>
    public Vector3 At(float lateral, float along = 0f) => pos + Right * lateral + Forward * along;

    private string Name(string stem)
    {
        counts.TryGetValue(stem, out int n);
        counts[stem] = ++n;
        return stem + n.ToString(CultureInfo.InvariantCulture);
    }

    private void Emit(string group, string line)
    {
        if (!groups.TryGetValue(group, out var list)) groups[group] = list = new List<string>();
        list.Add(line);
    }

    /// <summary>One nested prefab instance on one line.</summary>
    public string Instance(string group, string prefab, string stem, Vector3 at, float yaw, string? overrides = null, float scale = 1f)
    {
        var name = Name(stem);
        var sb = new StringBuilder();
        sb.Append($"{{\"prefab\": {Json.Str(prefab)}, \"name\": {Json.Str(name)}, \"position\": {Json.Vec(at)}");
        if (MathF.Abs(Norm(yaw)) > 1e-3f) sb.Append($", \"rotation\": [0, {Json.Num(Norm(yaw))}, 0]");
        if (MathF.Abs(scale - 1f) > 1e-4f) sb.Append($", \"scale\": {Json.Num(scale)}");
        if (overrides is not null) sb.Append($", \"overrides\": {{{overrides}}}");
        sb.Append('}');
        Emit(group, sb.ToString());
        return group + "/" + name;
    }

    private static float Norm(float yaw)
    {
        yaw %= 360f;
        if (yaw > 180f) yaw -= 360f;
        if (yaw <= -180f) yaw += 360f;
        return yaw;
    }

    private void Shape(string group, string stem, string mesh, string colour, Vector3 at, Vector3 scale, float yaw = 0f, float gloss = 0.15f)
    {
        var rot = MathF.Abs(Norm(yaw)) > 1e-3f ? $", \"rotation\": [0, {Json.Num(Norm(yaw))}, 0]" : "";
        Emit(group, $"{{\"name\": {Json.Str(Name(stem))}, \"position\": {Json.Vec(at)}{rot}, \"scale\": {Json.Vec(scale)}, " +
                    $"\"components\": [{{\"type\": \"MeshRenderer\", \"fields\": {{\"mesh\": \"{mesh}\", \"color\": \"{colour}\", \"gloss\": {Json.Num(gloss)}, \"castShadow\": false}}}}]}}");
    }

    // ---- the track itself ----

    /// <summary>Walks the cursor straight on.</summary>
    public TrackBuilder Straight(float length)
    {
        pos += Forward * length;
        travelled += length;
        return this;
    }

    private void CloseStraight()
    {
        var length = Vector3.Distance(straightStart, pos);
        if (length < 0.01f) return;
        straights.Add((straightStart, pos));
        var mid = (straightStart + pos) * 0.5f;
        Shape("Track", "Road", "Cube", plan.Look.Road, mid + new Vector3(0, -0.05f, 0), new Vector3(RoadWidth, 0.1f, length), heading);
        // kerbs and stripes come in 20-unit pieces
        for (float s = 0f; s + 0.01f < length; s += 20f)
        {
            var at = straightStart + Forward * s;
            Instance("Track", "Prefab/Track/Curb20", "CurbL", at - Right * 3.37f, heading);
            Instance("Track", "Prefab/Track/Curb20", "CurbR", at + Right * 3.37f, heading);
            if (plan.Look.Stripes) Instance("Track", "Prefab/Track/Stripes20", "Stripes", at, heading);
        }
    }

    /// <summary>A lane zone across the track at the cursor (markers on the lane bounds).</summary>
    public TrackBuilder Lanes(float depth = 2f)
    {
        Instance("Track", "Prefab/Track/LaneZone", "LaneZone", At(0f, depth * 0.5f), heading,
            $"\"\": {{\"BoxCollider\": {{\"size\": [8.2, 2, {Json.Num(depth)}]}}}}");
        return this;
    }

    /// <summary>A quarter bend about a roundabout: +1 turns right, -1 left. A new lane zone follows it.</summary>
    public TrackBuilder Bend(int turn)
    {
        CloseStraight();
        var pivot = pos + Right * (BendRadius * turn);
        var overrides = turn > 0 ? null : "\"Zone\": {\"position\": [10, 0, 0], \"TortuousRoad\": {\"StartAngle\": 0, \"EndYAngle\": 90}}";
        Instance("Track", "Prefab/Zone/TortuousRoad", "Bend", pivot, heading, overrides);
        Instance("Track", "Prefab/Track/Roundabout", "Roundabout", pivot, heading,
            $"\"Ring\": {{\"MeshRenderer\": {{\"color\": \"{plan.Look.Road}\"}}}}, \"Island\": {{\"MeshRenderer\": {{\"color\": \"{plan.Look.Island}\"}}}}");
        rings.Add(pivot);
        // the cursor ends a quarter turn on, on the far side of the roundabout
        pos = pivot + Forward * BendRadius;
        heading += 90f * turn;
        travelled += MathF.PI * BendRadius * 0.5f;
        straightStart = pos;
        return Lanes();
    }

    // ---- what stands on it ----

    /// <summary>Rows of pickups, one string a row, read left to right over the three lanes:
    /// H heart, B broken heart, M money, T timed love (+), t timed love (-), '.' nothing.</summary>
    public TrackBuilder Rows(float spacing, params string[] rows)
    {
        foreach (var row in rows)
        {
            for (int i = 0; i < row.Length && i < 3; i++)
            {
                float lat = (i - 1) * Side;
                var (prefab, stem, over) = row[i] switch
                {
                    'H' => ("Prefab/Item/Heart", "Heart", (string?)null),
                    'B' => ("Prefab/Item/BrokenHeart", "BrokenHeart", null),
                    'M' => ("Prefab/Item/Money", "Money", null),
                    'T' => ("Prefab/Item/LoveTime", "LoveTime", null),
                    't' => ("Prefab/Item/LoveTime", "LoveDrain", "\"\": {\"Imte_LoveValue_Time\": {\"value\": -4, \"time\": 2}}"),
                    '.' => ("", "", null),
                    var c => throw new ArgumentException($"level {plan.Number}: unknown pickup '{c}' in row \"{row}\""),
                };
                if (prefab.Length > 0) Instance("Items", prefab, stem, At(lat), heading, over);
            }
            Straight(spacing);
        }
        return this;
    }

    /// <summary>The girlfriend handed over across the whole track.</summary>
    public TrackBuilder HandOver()
    {
        Instance("Companions", "Prefab/Zone/HasGirl", "HandOver", At(0f), heading);
        hasGirl = true;
        return Straight(8f);
    }

    /// <summary>Two girls to choose from, left and right; the track must run along the world Z axis here.</summary>
    public TrackBuilder Choice()
    {
        Instance("Companions", "Prefab/Zone/ChooseGirl", "ChooseGirl", At(0f), heading);
        hasGirl = true;
        return Straight(8f);
    }

    /// <summary>A rival standing across the track at 'lateral'; she costs 'cost' love a second for two seconds.</summary>
    public TrackBuilder Rival(float lateral, float ahead = 0f, int cost = -2)
    {
        Instance("Companions", "Prefab/Character/Rival", "Rival", At(lateral, ahead), heading + 195f,
            $"\"\": {{\"Bitch\": {{\"DeductLoveValue\": {cost}}}}}");
        return this;
    }

    /// <summary>A stretch where speed changes by 'value' (chevrons mark a faster one).</summary>
    public TrackBuilder Speed(float length, float value)
    {
        Instance("Companions", "Prefab/Zone/SpeedChange", "SpeedStrip", At(0f, length * 0.5f), heading,
            $"\"\": {{\"SpeedChange\": {{\"ChangeValue\": {Json.Num(value)}}}, \"BoxCollider\": {{\"size\": [8, 2, {Json.Num(length)}]}}}}");
        if (value > 0f)
            for (float s = 1f; s < length; s += 3.5f)
            {
                Instance("Companions", "Prefab/Track/Chevron", "ChevronL", At(-2.5f, s) + new Vector3(0, 0.012f, 0), heading);
                Instance("Companions", "Prefab/Track/Chevron", "ChevronR", At(2.5f, s) + new Vector3(0, 0.012f, 0), heading);
            }
        return this;
    }

    /// <summary>Steering taken away and the couple centred at the cursor's point ahead, then given back.</summary>
    public TrackBuilder StopAndGo(float walk = 6f)
    {
        if (!hasGirl) throw new InvalidOperationException($"level {plan.Number}: a stop zone before the girlfriend leaves him standing");
        Instance("Companions", "Prefab/Zone/NoOp", "Stop", At(0f), heading, $"\"target\": {{\"position\": [0, 0, {Json.Num(walk)}]}}");
        Straight(walk + 3f);
        Instance("Companions", "Prefab/Zone/SetOp", "Steer", At(0f), heading);
        return Straight(2f);
    }

    /// <summary>A ride: the carrier, rows of pickups over its course, and the drop-off after them.</summary>
    public TrackBuilder Ride(string carrier, float spacing, params string[] rows)
    {
        Instance("Carriers", "Prefab/Carrier/" + carrier, carrier, At(0f), heading);
        Straight(5f);
        if (carrier == "Qiuqian")
        {
            // the swing rides high: its pickups hang at the height it climbs to
            foreach (var row in rows)
            {
                for (int i = 0; i < row.Length && i < 3; i++)
                    if (row[i] == 'H') Instance("Carriers", "Prefab/Item/Heart", "SwingHeart", At((i - 1) * Side) + new Vector3(0, 1.6f, 0), heading);
                Straight(spacing);
            }
        }
        else Rows(spacing, rows);
        Straight(2f);
        Instance("Carriers", "Prefab/Zone/DropOff", carrier + "DropOff", At(0f), heading);
        return Straight(6f);
    }

    /// <summary>A choice gate whose doors add these love values.</summary>
    public TrackBuilder Door(int left, int right)
    {
        var path = "Finale/" + "ChoiceGate" + ((counts.GetValueOrDefault("ChoiceGate")) + 1).ToString(CultureInfo.InvariantCulture);
        Instance("Finale", "Prefab/Gate/ChoiceGate", "ChoiceGate", At(0f), heading,
            $"\"\": {{\"DoorChange\": {{\"LeftDoor\": {{\"door\": {{\"ref\": \"{path}/Left\"}}, \"loveValue\": {left}}}, \"RightDoor\": {{\"door\": {{\"ref\": \"{path}/Right\"}}, \"loveValue\": {right}}}}}}}, " +
            $"\"Left/Value\": {{\"WorldText\": {{\"text\": \"{Signed(left)}\"}}}}, \"Right/Value\": {{\"WorldText\": {{\"text\": \"{Signed(right)}\"}}}}");
        return Straight(10f);
    }

    private static string Signed(int v) => v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The garland arch where a girlfriend carried high gets down.</summary>
    public TrackBuilder SetDown()
    {
        Instance("Companions", "Prefab/Gate/DownGate", "SetDown", At(0f), heading);
        return Straight(8f);
    }

    /// <summary>The couple centred, then one check gate per goal and the last gate.</summary>
    public TrackBuilder Finale(params (string Action, bool LimitIsWin)[] gates)
    {
        if (gates.Length != plan.Goals.Length)
            throw new InvalidOperationException($"level {plan.Number}: {gates.Length} asking gates for {plan.Goals.Length} goals");
        Instance("Companions", "Prefab/Zone/GoToPosNoOp", "GateCentre", At(0f), heading);
        Straight(14f);
        foreach (var (action, win) in gates)
        {
            Instance("Finale", "Prefab/Gate/CheckGate", "CheckGate", At(0f), heading,
                $"\"\": {{\"CheakState\": {{\"IsJustWin\": false, \"LimitIsWin\": {(win ? "true" : "false")}, \"ShowUIDelayTime\": 4, \"Action\": \"{action}\"}}}}");
            Straight(16f);
        }
        Instance("Finale", "Prefab/Gate/CheckGate", "CheckGateLast", At(0f), heading,
            "\"\": {\"CheakState\": {\"IsJustWin\": true, \"LimitIsWin\": true, \"ShowUIDelayTime\": 4, \"Action\": \"Kiss\"}}, \"Sign/Goal\": {\"WorldText\": {\"text\": \"KISS\", \"fontSize\": 48}}");
        return Straight(24f);
    }

    // ---- the map file ----

    public string Write()
    {
        CloseStraight();
        Scenery();
        var sb = new StringBuilder();
        sb.Append("{\n  \"kind\": \"prefab\",\n");
        sb.Append($"  // Level {plan.Number}, {plan.Place}. Written by `Heartline.ContentTools levels` from its plan in LevelPlans.cs; edit the plan, not this file.\n");
        sb.Append("  \"root\": {\n");
        sb.Append($"    \"name\": \"map{plan.Number}\",\n");
        sb.Append("    \"components\": [\n");
        sb.Append($"      {{\"type\": \"Map\", \"fields\": {{\"MaxMoney\": {plan.MaxMoney}, \"UIMaxValue\": {plan.UIMax}, \"LimitList\": [{Bands()}], \"winValueList\": [{string.Join(", ", plan.Goals)}]}}}},\n");
        var l = plan.Look;
        sb.Append($"      {{\"type\": \"LevelLook\", \"fields\": {{\"sky\": \"{l.Sky}\", \"sun\": \"{l.Sun}\", \"sunIntensity\": {Json.Num(l.SunIntensity)}, \"sunAngles\": {Json.Vec(l.SunAngles)}, " +
                  $"\"ambient\": \"{l.Ambient}\", \"fogColor\": \"{l.Fog}\", \"fogStart\": {Json.Num(l.FogStart)}, \"fogEnd\": {Json.Num(l.FogEnd)}}}}}\n");
        sb.Append("    ],\n    \"children\": [\n");
        sb.Append($"      {Ground()},\n");
        if (plan.Look.Sea is { } sea) sb.Append($"      {Sea(sea)},\n");
        sb.Append("      {\"prefab\": \"Prefab/Track/StartArch\", \"name\": \"StartArch\", \"position\": [0, 0, 7]},\n");
        sb.Append("      {\"prefab\": \"Prefab/Character/Boy\", \"name\": \"Boy\"},\n");
        // the manager pools copies of its two children; without the references it would pool nothing and the
        // children would play once where they stand
        sb.Append("      {\"name\": \"Effects\", \"components\": [{\"type\": \"EffectManager\", \"fields\": {\"MoneyEffect\": {\"ref\": \"Effects/MoneyEffect\"}, \"RingEffect\": {\"ref\": \"Effects/RingEffect\"}}}], \"children\": [\n");
        sb.Append("        {\"prefab\": \"Prefab/Effect/MoneyEffect\", \"name\": \"MoneyEffect\"},\n");
        sb.Append("        {\"prefab\": \"Prefab/Effect/RingEffect\", \"name\": \"RingEffect\"}\n      ]}");
        foreach (var group in new[] { "Track", "Items", "Companions", "Carriers", "Finale", "Scenery" })
        {
            if (!groups.TryGetValue(group, out var lines)) continue;
            sb.Append($",\n      {{\"name\": \"{group}\", \"children\": [\n");
            for (int i = 0; i < lines.Count; i++) sb.Append("        ").Append(lines[i]).Append(i + 1 < lines.Count ? ",\n" : "\n");
            sb.Append("      ]}");
        }
        sb.Append("\n    ]\n  }\n}\n");
        return sb.ToString();
    }

    private string Bands()
    {
        // six forms over the love range, each band a sixth of it
        string[] forms = { "pingqiong_shouruo", "pingqiong_jianzhuang", "putong_shouruo", "putong_jianzhuang", "fuhao_shouruo", "fuhao_jianzhuang" };
        var parts = new List<string>();
        for (int i = 0; i < forms.Length; i++)
        {
            int bound = i == forms.Length - 1 ? plan.UIMax : (int)MathF.Round(plan.UIMax * (i + 1) / 6f + (i == 0 ? 0.5f : 0f));
            parts.Add($"{{\"loveValue\": {bound}, \"form\": \"{forms[i]}\"}}");
        }
        return string.Join(", ", parts);
    }

    private string Ground()
    {
        float minX = -20, maxX = 20, minZ = -20, maxZ = 20;
        foreach (var (a, b) in straights)
            foreach (var p in new[] { a, b })
            {
                minX = MathF.Min(minX, p.X - 40); maxX = MathF.Max(maxX, p.X + 40);
                minZ = MathF.Min(minZ, p.Z - 40); maxZ = MathF.Max(maxZ, p.Z + 60);
            }
        var centre = new Vector3((minX + maxX) * 0.5f, -0.08f, (minZ + maxZ) * 0.5f);
        // the plane mesh is 10 units a side
        var scale = new Vector3((maxX - minX) / 10f, 1f, (maxZ - minZ) / 10f);
        return $"{{\"name\": \"Ground\", \"position\": {Json.Vec(centre)}, \"scale\": {Json.Vec(scale)}, \"components\": [{{\"type\": \"MeshRenderer\", \"fields\": {{\"mesh\": \"Plane\", \"color\": \"{plan.Look.Ground}\", \"gloss\": 0.02, \"castShadow\": false}}}}]}}";
    }

    /// <summary>Water to the right of a straight track, from past its kerb to the horizon, below the road.</summary>
    private string Sea(string colour)
    {
        float minZ = straights.Min(p => MathF.Min(p.A.Z, p.B.Z)) - 40f, maxZ = straights.Max(p => MathF.Max(p.A.Z, p.B.Z)) + 80f;
        const float near = 8f, far = 160f;
        var centre = new Vector3((near + far) * 0.5f, -0.07f, (minZ + maxZ) * 0.5f);
        return $"{{\"name\": \"Sea\", \"position\": {Json.Vec(centre)}, \"scale\": {Json.Vec(new Vector3(far - near, 0.04f, maxZ - minZ))}, " +
               $"\"components\": [{{\"type\": \"MeshRenderer\", \"fields\": {{\"mesh\": \"Cube\", \"color\": \"{colour}\", \"gloss\": 0.9, \"castShadow\": false}}}}]}}";
    }

    /// <summary>Scenery on both sides of every straight, kept clear of the road and the roundabouts.</summary>
    private void Scenery()
    {
        var rng = new Random(plan.Number * 7919);
        var mix = plan.Look.Scenery;
        float total = mix.Sum(m => m.Weight);
        foreach (var (a, b) in straights)
        {
            var dir = Vector3.Normalize(b - a);
            var right = new Vector3(dir.Z, 0f, -dir.X);
            float length = Vector3.Distance(a, b);
            for (float s = 2f; s < length + 10f; s += plan.Look.SceneryStep)
                foreach (int side in new[] { -1, 1 })
                {
                    if (side > 0 && plan.Look.Sea is not null) continue; // the sea side stays open
                    float off = 6.6f + (float)rng.NextDouble() * 9f;
                    var at = a + dir * (s + (float)rng.NextDouble() * 2f) + right * (off * side);
                    if (!ClearOfTrack(at, 3f)) continue;
                    float pick = (float)rng.NextDouble() * total;
                    var choice = mix[^1];
                    foreach (var m in mix) { if (pick < m.Weight) { choice = m; break; } pick -= m.Weight; }
                    float yaw = rng.Next(0, 12) * 30f;
                    float scale = 0.85f + (float)rng.NextDouble() * 0.35f;
                    if (choice.Prefab.EndsWith("Cloud", StringComparison.Ordinal)) at.Y = 9f + (float)rng.NextDouble() * 5f;
                    Instance("Scenery", "Prefab/Scenery/" + choice.Prefab, choice.Prefab, at, yaw, null, scale);
                }
        }
    }

    private bool ClearOfTrack(Vector3 p, float margin)
    {
        p.Y = 0f;
        foreach (var (a, b) in straights)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-4f), 0f, 1f);
            if (Vector3.Distance(p, a + ab * t) < RoadWidth * 0.5f + margin) return false;
        }
        foreach (var c in rings)
            if (Vector3.Distance(p, c) < BendRadius + RoadWidth * 0.5f + 1.5f) return false;
        return true;
    }
}
