using System.Numerics;
using static Heartline.ContentTools.AnimationJson;

namespace Heartline.ContentTools;

/// <summary>
/// The girls' state machines and clips. Each clip drives the rig of every look of one character (the
/// girlfriend's normal and bride rigs, the rival's single rig) as offsets from the rest pose. The states
/// follow the action values, entered from any state when "type" takes the value; a waiting girlfriend also
/// has two idle variants entered from her greeting by the triggers "trigger_1" and "trigger_2".
/// </summary>
public static class GirlAnimations
{
    /// <summary>A stride with swaying hips, the elbows bending as the arms swing back.</summary>
    private static Pose Stride(float t, float legs, float arms, float bob, float lean = 0f, float sway = 5f)
    {
        float s = S(t);
        var p = Swing(t, legs, arms, bob);
        p.ElbowL = new(-12 - 8 * MathF.Max(0, s), 0, 0);
        p.ElbowR = new(-12 - 8 * MathF.Max(0, -s), 0, 0);
        p.HipsRot = new(0, -sway * s, sway * 0.6f * s);
        p.Torso = new(lean, sway * 0.5f * s, -sway * 0.5f * s);
        p.Head = new(-lean * 0.5f, -sway * 0.3f * s, sway * 0.6f * s);
        return p;
    }

    private static Pose Seated(float t, Vector3 arms, Vector3 elbows)
    {
        return new Pose
        {
            LegL = new(-84 + 8 * S(t), 0, -6),
            LegR = new(-84 - 8 * S(t), 0, 6),
            ArmL = new(arms.X, 0, -arms.Z),
            ArmR = new(arms.X, 0, arms.Z),
            ElbowL = elbows,
            ElbowR = elbows,
            Hips = new(0, -0.02f + 0.01f * S(t), 0),
            Head = new(0, 8 * S(t * 0.5f), 4 * S(t)),
        };
    }

    private static Clip[] GirlClips() =>
    [
        new("Idle", 2.4f, true, t => new Pose
        {
            Hips = new(0, 0.01f * S(t), 0),
            Torso = new(1.5f * S(t), 0, 2 * S(t * 0.5f)),
            Head = new(-2 * S(t), 0, 6 * S(t * 0.5f)),
            ArmL = new(3 * S(t), 0, -2 - 2 * C(t)), ArmR = new(3 * S(t), 0, 2 + 2 * C(t)),
            ElbowL = new(-15, 0, 0), ElbowR = new(-15, 0, 0),
        }),
        // Waiting at the roadside: a wave of the right hand, a little bounce on her toes.
        new("Greet_Start", 0.8f, true, t => new Pose
        {
            ArmR = new(-10, 0, 150 + 18 * S(t)), ElbowR = new(-20 - 15 * S(t), 0, 0),
            ArmL = new(10, 0, -8), ElbowL = new(-40, 0, 0),
            Head = new(0, 0, -8 * S(t)), Torso = new(0, 0, -4 * S(t)),
            Hips = new(0, 0.025f * MathF.Abs(S(t)), 0),
        }),
        // Idle variant 1: both arms up, hopping with joy.
        new("Wait1", 0.6f, true, t => new Pose
        {
            ArmL = new(0, 0, -155 - 15 * S(t)), ArmR = new(0, 0, 155 + 15 * S(t)),
            ElbowL = new(-10, 0, 0), ElbowR = new(-10, 0, 0),
            Hips = new(0, 0.07f * MathF.Abs(S(t * 0.5f)), 0),
            LegL = new(-10 * MathF.Abs(S(t * 0.5f)), 0, 0), LegR = new(-10 * MathF.Abs(S(t * 0.5f)), 0, 0),
            Head = new(-6, 0, 6 * S(t)),
        }),
        // Idle variant 2: shy, hands behind her back, swinging side to side, one toe pointing.
        new("Wait2", 1.6f, true, t => new Pose
        {
            ArmL = new(25, 0, 12), ArmR = new(25, 0, -12), ElbowL = new(-30, 0, 0), ElbowR = new(-30, 0, 0),
            HipsRot = new(0, 12 * S(t), 0), Torso = new(0, 0, 5 * S(t)),
            Head = new(8, 0, 12 + 4 * S(t)),
            LegR = new(-8 - 6 * S(t), 0, 8),
        }),
        new("Greet_End", 0.8f, false, t => new Pose { ArmR = new(0, 0, 150 * (1 - MathF.Min(t, 1))), ElbowR = new(-20 * (1 - MathF.Min(t, 1)), 0, 0) }, 8),
        new("Greet_Yuliu", 2.0f, true, t => new Pose
        {
            Head = new(-6, 14 * S(t), 0), Torso = new(-3, 0, 0),
            ArmL = new(-30, 0, -10), ArmR = new(-30, 0, 10), ElbowL = new(-60, 0, 0), ElbowR = new(-60, 0, 0),
        }),
        new("Walk", 0.7f, true, t => Stride(t, 30, 30, 0.04f)),
        // Leaving him: slow steps, head down, hands at her eyes.
        new("SadWalk", 1.1f, true, t =>
        {
            var p = Stride(t, 16, 0, 0.02f, lean: 10, sway: 2);
            p.ArmL = new(-40, 0, 14); p.ArmR = new(-40, 0, -14);
            p.ElbowL = new(-115, 0, 0); p.ElbowR = new(-115, 0, 0);
            p.Head = new(22 + 4 * S(t * 2), 0, 3 * S(t));
            return p;
        }),
        // Looking at her phone: right hand holds it up, head bowed, hips swinging.
        new("ShakeWalk", 0.8f, true, t =>
        {
            var p = Stride(t, 24, 12, 0.035f, sway: 9);
            p.ArmR = new(-45, 0, 6); p.ElbowR = new(-75, 0, 0);
            p.Head = new(20, 0, 6 * S(t));
            return p;
        }),
        new("HandWalk", 0.7f, true, t =>
        {
            var p = Stride(t, 28, 26, 0.045f, sway: 6);
            p.ArmL = new(-30, 0, -20);
            p.Head = new(0, -12, 6 + 3 * S(t));
            return p;
        }),
        new("HandRun", 0.45f, true, t =>
        {
            var p = Stride(t, 44, 48, 0.08f, lean: 10, sway: 6);
            p.ArmL = new(-30, 0, -40);
            p.ElbowR = new(-70, 0, 0);
            p.Head = new(-6, -15, 0);
            return p;
        }),
        // Held in his arms across his chest, cradled: lying back with her head and veil to his left, her
        // gown and kicking feet to his right, an arm round his neck, so she shows on both sides of him.
        new("HoldRun", 0.9f, true, t => new Pose
        {
            Hips = new(0.05f, -0.2f + 0.015f * S(t * 2), 0),
            HipsRot = new(-62, 90, 0),
            Torso = new(-18, 0, 0),
            Head = new(18, -20, 8 * S(t)),
            ArmL = new(-150, 0, -35), ElbowL = new(-50, 0, 0),
            ArmR = new(-40, 0, 20), ElbowR = new(-30, 0, 0),
            LegL = new(-38 + 16 * S(t * 2), 0, 0), LegR = new(-38 - 16 * S(t * 2), 0, 0),
        }),
        // Up high on him: sitting with her legs forward, cheering with both arms.
        new("RunHigh", 0.5f, true, t => new Pose
        {
            Hips = new(0, 0.02f * MathF.Abs(S(t)), 0),
            LegL = new(-85 + 12 * S(t), 0, -18), LegR = new(-85 - 12 * S(t), 0, 18),
            ArmL = new(-20, 0, -150 - 15 * S(t)), ArmR = new(-20, 0, 150 + 15 * S(t)),
            ElbowL = new(-15, 0, 0), ElbowR = new(-15, 0, 0),
            Torso = new(-6, 0, 5 * S(t)), Head = new(-10, 0, -8 * S(t)),
        }),
        // Set down: a little crouch as she lands, then she stands.
        new("GetDown", 0.6f, false, t =>
        {
            float k = MathF.Sin(MathF.Min(t, 1) * MathF.PI);
            return new Pose
            {
                Hips = new(0, -0.08f * k, 0), LegL = new(-30 * k, 0, 0), LegR = new(-30 * k, 0, 0),
                Torso = new(18 * k, 0, 0), ArmL = new(-40 * k, 0, -20 * k), ArmR = new(-40 * k, 0, 20 * k),
            };
        }, 10),
        // On tiptoe, leaning in, hands clasped behind her, one foot flicked up at each kiss; her heart shows.
        new("Kiss", 2.0f, true, t =>
        {
            float lean = MathF.Max(0f, S(t * 2f - 0.25f));
            return new Pose
            {
                Hips = new(0, 0.05f + 0.03f * lean, 0),
                Torso = new(6 + 5 * lean, 0, 0), Head = new(2 + 3 * lean, 0, -10 - 4 * lean),
                ArmL = new(30, 0, 16), ArmR = new(30, 0, -16), ElbowL = new(-40, 0, 0), ElbowR = new(-40, 0, 0),
                LegR = new(30 + 35 * lean, 0, 0),
            };
        }, 24, [(0.3f, "PlayLoveEffect")]),
        // A wind-up, the kick, and back on both feet; the kick lands at 0.55 s.
        new("Kick", 1.3f, false, u =>
        {
            float t = u * 1.3f;
            float wind = t < 0.3f ? t / 0.3f : t < 0.42f ? 1f - (t - 0.3f) / 0.12f : 0f;
            float kick = t < 0.3f ? 0f : t < 0.45f ? (t - 0.3f) / 0.15f : t < 0.7f ? 1f : MathF.Max(0f, 1f - (t - 0.7f) / 0.3f);
            return new Pose
            {
                LegR = new(45 * wind - 110 * kick, 0, 0),
                Torso = new(10 * wind - 22 * kick, 0, 0),
                ArmL = new(0, 0, -40 - 40 * kick), ArmR = new(0, 0, 40 + 40 * kick),
                ElbowL = new(-20, 0, 0), ElbowR = new(-20, 0, 0),
                Head = new(-8 * kick, 0, 0),
                Hips = new(0, 0.04f * kick, 0),
            };
        }, 26, [(0.55f, "GirlKickBoyFinish")]),
        new("Defeat", 2.0f, true, t => new Pose
        {
            Torso = new(16, 0, 0), Head = new(24 + 2 * S(t), 0, 3 * S(t * 0.5f)),
            ArmL = new(-20, 0, 10), ArmR = new(-20, 0, -10), ElbowL = new(-60, 0, 0), ElbowR = new(-60, 0, 0),
        }),
        // Four beats of the tune (125 a minute): three of bouncing and swaying with her arms waving over
        // her head, then a twirl on the fourth.
        new("Dance", 1.92f, true, t =>
        {
            float beat = t * 2f;
            float twirl = t < 0.75f ? 0f : (t - 0.75f) / 0.25f;
            return new Pose
            {
                Hips = new(-0.08f * S(beat), 0.06f * MathF.Abs(S(beat)), 0),
                HipsRot = new(0, 360 * twirl * twirl * (3 - 2 * twirl), 8 * S(beat)),
                Torso = new(0, 0, -10 * S(beat)), Head = new(0, 0, 12 * S(beat)),
                ArmL = new(0, 0, -140 + 25 * S(t * 4f)), ArmR = new(0, 0, 140 + 25 * S(t * 4f)),
                ElbowL = new(-30, 0, 0), ElbowR = new(-30, 0, 0),
                LegL = new(-25 * MathF.Max(0, S(beat)), 0, -6), LegR = new(-25 * MathF.Max(0, -S(beat)), 0, 6),
            };
        }, 64),
        new("qiuqian", 2.0f, true, t => Seated(t, new(-160, 0, 10), new(-10, 0, 0))),
        new("InCar", 1.6f, true, t => Seated(t, new(-30, 0, 14), new(-40, 0, 0))),
        new("InMotorbike", 1.2f, true, t => Seated(t, new(-70, 0, 22), new(-30, 0, 0))),
    ];

    /// <summary>The rival's own moves; her other states borrow the girlfriend's.</summary>
    private static Clip[] RivalClips()
    {
        var clips = GirlClips().Where(c => c.Name is not ("Greet_Start" or "SadWalk" or "Wait1" or "Wait2")).ToList();
        // Waiting: hand on her hip, beckoning with the other, hips cocked.
        clips.Add(new("Greet_Start", 1.0f, true, t => new Pose
        {
            HipsRot = new(0, 10, 8 + 3 * S(t)),
            Torso = new(-4, -10, -8),
            Head = new(-6, 10, -12 + 4 * S(t)),
            ArmL = new(10, 0, -45),
            ElbowL = new(-110, 0, 0),
            ArmR = new(-70 - 10 * S(t), 0, 20),
            ElbowR = new(-50 - 40 * MathF.Max(0, S(t)), 0, 0),
            LegR = new(-10, 0, 10),
        }));
        // Clinging and strutting: hugging his arm on her right, hips swinging, head on his shoulder.
        clips.Add(new("SadWalk", 0.7f, true, t =>
        {
            var p = Stride(t, 26, 16, 0.035f, sway: 12);
            p.ArmR = new(-50, 0, 35); p.ElbowR = new(-80, 0, 0);
            p.Head = new(-4, 18, 16);
            return p;
        }));
        return clips.ToArray();
    }

    public static void Build(string resourcesRoot)
    {
        Write(resourcesRoot, "Girl", GirlClips(), ["body", "xinBody"], withWaits: true);
        Write(resourcesRoot, "Rival", RivalClips(), ["body"], withWaits: false);
    }

    private static void Write(string resourcesRoot, string character, Clip[] clips, string[] rigs, bool withWaits)
    {
        var dir = Path.Combine(resourcesRoot, "Anim", character);
        Directory.CreateDirectory(dir);
        var channels = rigs.Select(rig => (rig, Channels)).ToList();
        foreach (var clip in clips) File.WriteAllText(Path.Combine(dir, clip.Name + ".json"), ClipJson(clip, channels));

        var states = ActionStates.Select(s => s.State).ToList();
        if (withWaits) { states.Add("Wait1"); states.Add("Wait2"); }
        var transitions = new List<string>();
        foreach (var (name, value) in ActionStates)
        {
            if (withWaits && name == "Greet_Start")
            {
                // From any state but her idle variants, which belong to the greeting.
                foreach (var other in states.Where(s => s is not ("Greet_Start" or "Wait1" or "Wait2")))
                    transitions.Add(TypeTransition(other, "Greet_Start", value));
            }
            else transitions.Add(TypeTransition("*", name, value));
        }
        if (withWaits)
        {
            transitions.Add("    { \"from\": \"Greet_Start\", \"to\": \"Wait1\", \"duration\": 0.2, \"when\": [ { \"param\": \"trigger_1\" } ] }");
            transitions.Add("    { \"from\": \"Greet_Start\", \"to\": \"Wait2\", \"duration\": 0.2, \"when\": [ { \"param\": \"trigger_2\" } ] }");
        }
        var triggers = withWaits ? ", { \"name\": \"trigger_1\", \"kind\": \"trigger\" }, { \"name\": \"trigger_2\", \"kind\": \"trigger\" }" : "";
        File.WriteAllText(Path.Combine(dir, character + ".json"), ControllerJson(character, "Greet_Start", states, transitions, triggers));
        Console.WriteLine($"animations: {clips.Length} clips and the controller -> Anim/{character}");
    }

    /// <summary>The parts of a girl's rig the clips move; both of the girlfriend's rigs share one rest pose.</summary>
    private static readonly Channel[] Channels =
    [
        new("Hips", "position", p => p.Hips, new Vector3(0, GirlModel.HipHeight, 0)),
        new("Hips", "rotation", p => p.HipsRot, Vector3.Zero),
        new("Hips/Torso", "rotation", p => p.Torso, Vector3.Zero),
        new("Hips/Torso/Head", "rotation", p => p.Head, Vector3.Zero),
        new("Hips/Torso/ArmL", "rotation", p => p.ArmL, GirlModel.ArmLRest),
        new("Hips/Torso/ArmL/Elbow", "rotation", p => p.ElbowL, Vector3.Zero),
        new("Hips/Torso/ArmR", "rotation", p => p.ArmR, GirlModel.ArmRRest),
        new("Hips/Torso/ArmR/Elbow", "rotation", p => p.ElbowR, Vector3.Zero),
        new("Hips/LegL", "rotation", p => p.LegL, Vector3.Zero),
        new("Hips/LegR", "rotation", p => p.LegR, Vector3.Zero),
    ];
}
