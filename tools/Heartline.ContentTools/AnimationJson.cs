using System.Numerics;
using System.Text;

namespace Heartline.ContentTools;

/// <summary>
/// The characters' clip and controller files. A clip samples its pose function over its length and writes,
/// for every rig it drives, one curve per part that moves; a controller has one state per
/// action value, entered when "type" takes that value.
/// </summary>
public static class AnimationJson
{
    public static readonly (string State, int Value)[] ActionStates =
    [
        ("Idle", 0), ("SadWalk", 1), ("HandWalk", 2), ("HandRun", 3), ("ShakeWalk", 4), ("HoldRun", 5),
        ("Kiss", 6), ("Kick", 7), ("Defeat", 8), ("Dance", 9), ("qiuqian", 10), ("InCar", 11),
        ("InMotorbike", 12), ("RunHigh", 13), ("GetDown", 14), ("Walk", 15),
        ("Greet_Start", 1001), ("Greet_End", 1002), ("Greet_Yuliu", 1100),
    ];

    /// <summary>Sine and cosine of a share of one cycle.</summary>
    public static float S(float t) => MathF.Sin(t * MathF.Tau);
    public static float C(float t) => MathF.Cos(t * MathF.Tau);

    /// <summary>
    /// An offset from the rest pose of each rig part at one moment of a clip (degrees, units). The player's
    /// rig has no elbows; his clips leave them alone.
    /// </summary>
    public sealed class Pose
    {
        public Vector3 Hips, HipsRot, Torso, Head, ArmL, ElbowL, ArmR, ElbowR, LegL, LegR;
    }

    /// <summary>The limbs of a stride: legs and arms swing opposite ways, the body bobs twice a cycle.</summary>
    public static Pose Swing(float t, float legs, float arms, float bob)
    {
        float s = S(t);
        return new Pose
        {
            LegL = new(-legs * s, 0, 0),
            LegR = new(legs * s, 0, 0),
            ArmL = new(arms * s, 0, 0),
            ArmR = new(-arms * s, 0, 0),
            Hips = new(0, bob * MathF.Abs(C(t)), 0),
        };
    }

    /// <summary>A clip; Events call the character's methods of those names as play passes their times.</summary>
    public sealed record Clip(string Name, float Length, bool Loop, Func<float, Pose> At, int Samples = 16,
        (float Time, string Function)[]? Events = null);

    /// <summary>One animated part of a rig: its path under the rig, the property, its offset in a pose, its rest value.</summary>
    public readonly record struct Channel(string Part, string Property, Func<Pose, Vector3> Offset, Vector3 Rest);

    /// <summary>
    /// A clip's file. A part that never leaves its rest pose gets no curve unless <paramref name="restingParts"/>
    /// is set (the player's clips have always written them, pinned at rest).
    /// </summary>
    public static string ClipJson(Clip clip, IEnumerable<(string Rig, Channel[] Channels)> rigs, bool restingParts = false)
    {
        var sb = new StringBuilder();
        sb.Append($"{{ \"kind\": \"clip\", \"length\": {Json.Num(clip.Length)}, \"loop\": {(clip.Loop ? "true" : "false")},\n  \"curves\": [\n");
        var curves = new List<string>();
        int n = clip.Samples;
        var times = Enumerable.Range(0, n + 1).Select(i => i / (float)n).ToArray();
        var poses = times.Select(clip.At).ToArray();
        foreach (var (rig, channels) in rigs)
            foreach (var (part, property, offset, rest) in channels)
            {
                if (!restingParts && poses.All(p => offset(p) == Vector3.Zero)) continue;
                var keys = new List<string>();
                for (int i = 0; i < times.Length; i++)
                {
                    var v = rest + offset(poses[i]);
                    keys.Add($"[{Json.Num(times[i] * clip.Length)}, {Json.Num(v.X)}, {Json.Num(v.Y)}, {Json.Num(v.Z)}]");
                }
                curves.Add($"    {{ \"path\": \"{rig}/{part}\", \"property\": \"{property}\", \"keys\": [{string.Join(", ", keys)}] }}");
            }
        sb.Append(string.Join(",\n", curves));
        sb.Append("\n  ]");
        if (clip.Events is { Length: > 0 } events)
            sb.Append(",\n  \"events\": [" + string.Join(", ", events.Select(e => $"{{ \"time\": {Json.Num(e.Time)}, \"function\": \"{e.Function}\" }}")) + "]");
        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>A transition to a state when "type" takes its value; from "*" is from any state.</summary>
    public static string TypeTransition(string from, string to, int value) =>
        $"    {{ \"from\": \"{from}\", \"to\": \"{to}\", \"duration\": 0.15, \"when\": [ {{ \"param\": \"type\", \"value\": {value} }} ] }}";

    /// <summary>
    /// A controller of a character whose clips lie in Anim/{character}/, with the "type" parameter and
    /// <paramref name="moreParameters"/> (written as they stand, each with its leading comma).
    /// </summary>
    public static string ControllerJson(string character, string defaultState, IEnumerable<string> states,
        IEnumerable<string> transitions, string moreParameters = "")
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"kind\": \"animator\",\n  \"parameters\": [ { \"name\": \"type\", \"kind\": \"int\" }").Append(moreParameters);
        sb.Append($" ],\n  \"defaultState\": \"{defaultState}\",\n  \"states\": [\n");
        sb.Append(string.Join(",\n", states.Select(s => $"    {{ \"name\": \"{s}\", \"clip\": \"Anim/{character}/{s}\" }}")));
        sb.Append("\n  ],\n  \"transitions\": [\n");
        sb.Append(string.Join(",\n", transitions));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
