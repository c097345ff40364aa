using System.Numerics;
using static Heartline.ContentTools.AnimationJson;

namespace Heartline.ContentTools;

/// <summary>
/// The player's state machine and clips. Every clip drives the same rig parts of all six skins (only the
/// shown one is visible), offset from each build's rest pose. The states follow the action values, one
/// per value, entered from any state when "type" takes it.
/// </summary>
public static class BoyAnimations
{
    /// <summary>A stride, the body twisting with the legs.</summary>
    private static Pose Stride(float t, float legs, float arms, float bob, float lean = 0f, float twist = 4f)
    {
        float s = S(t);
        var p = Swing(t, legs, arms, bob);
        p.HipsRot = new(0, twist * s, 0);
        p.Torso = new(lean, -twist * 0.5f * s, 0);
        p.Head = new(-lean * 0.5f, twist * 0.4f * s, 0);
        return p;
    }

    private static Pose Seated(float t, Vector3 arms, float armsSplay)
    {
        return new Pose
        {
            LegL = new(-82, 0, -4),
            LegR = new(-82, 0, 4),
            ArmL = new(arms.X, 0, -armsSplay),
            ArmR = new(arms.X, 0, armsSplay),
            Hips = new(0, 0.01f * S(t), 0),
            Head = new(0, 6 * S(t * 0.5f), 2 * S(t)),
        };
    }

    private static readonly Clip[] Clips =
    [
        new("Idle", 2.4f, true, t => new Pose
        {
            Hips = new(0, 0.012f * S(t), 0),
            Torso = new(1.5f * S(t), 0, 0),
            Head = new(-2 * S(t), 0, 4 * S(t * 0.5f)),
            ArmL = new(3 * S(t), 0, -3 - 2 * C(t)),
            ArmR = new(3 * S(t), 0, 3 + 2 * C(t)),
        }),
        new("Walk", 0.7f, true, t => Stride(t, 32, 34, 0.05f)),
        new("SadWalk", 1.0f, true, t =>
        {
            var p = Stride(t, 18, 8, 0.025f, lean: 14, twist: 2);
            p.Head = new(22 + 3 * S(t * 2), 0, 4 * S(t));
            return p;
        }),
        new("ShakeWalk", 0.8f, true, t =>
        {
            var p = Stride(t, 26, 20, 0.045f);
            p.Torso = new(4, 0, 9 * S(t));
            p.HipsRot = new(0, 6 * S(t), -5 * S(t));
            p.Head = new(0, 0, -8 * S(t));
            return p;
        }),
        new("HandWalk", 0.7f, true, t =>
        {
            var p = Stride(t, 30, 30, 0.05f);
            p.ArmR = new(-18, 0, 32);
            return p;
        }),
        new("HandRun", 0.45f, true, t =>
        {
            var p = Stride(t, 46, 55, 0.09f, lean: 12, twist: 6);
            p.ArmR = new(-22 - 6 * S(t), 0, 36);
            return p;
        }),
        new("HoldRun", 0.45f, true, t =>
        {
            var p = Stride(t, 42, 0, 0.08f, lean: -6, twist: 3);
            p.ArmL = new(-78, 0, -14); p.ArmR = new(-78, 0, 14);
            return p;
        }),
        new("RunHigh", 0.45f, true, t =>
        {
            var p = Stride(t, 44, 0, 0.08f, lean: 4, twist: 3);
            p.ArmL = new(-168, 0, -18 + 4 * S(t)); p.ArmR = new(-168, 0, 18 - 4 * S(t));
            p.Head = new(-12, 0, 0);
            return p;
        }),
        new("GetDown", 0.6f, false, t =>
        {
            float u = 1 - MathF.Min(t, 1);
            return new Pose { ArmL = new(-168 * u, 0, -18 * u), ArmR = new(-168 * u, 0, 18 * u), Torso = new(10 * MathF.Sin(t * MathF.PI), 0, 0) };
        }, 10),
        // Leaning in to her, hands on her waist, up on his toes at each kiss; hearts rise every time.
        new("Kiss", 2.0f, true, t =>
        {
            float lean = MathF.Max(0f, S(t * 2f - 0.25f));
            return new Pose
            {
                Torso = new(6 + 4 * lean, 0, 0),
                Head = new(4 + 4 * lean, 0, 8 + 4 * lean),
                ArmL = new(-62, 0, -10), ArmR = new(-62, 0, 10),
                LegL = new(0, 0, 0), LegR = new(-25 * lean, 0, 0),
                Hips = new(0, 0.03f * lean, 0),
            };
        }, 24, [(0.4f, "KissHearts")]),
        // Kicked: thrown up and back in an arc, tumbling onto his back, limbs flailing; he spins round
        // once he lands.
        new("Kick", 1.3f, false, u =>
        {
            float time = u * 1.3f;
            float f = MathF.Min(time / 0.85f, 1f);
            float flail = MathF.Min(time * 3f, 1f);
            return new Pose
            {
                Hips = new(0, 1.9f * MathF.Sin(f * MathF.PI) - 0.3f * f, -0.7f * f),
                HipsRot = new(-95 * f, 0, 12 * MathF.Sin(f * MathF.PI)),
                Torso = new(-20 * flail, 0, 8 * flail), Head = new(-20 * flail, 0, -10 * flail),
                ArmL = new(-150 * flail, 0, -50 * flail + 20 * S(time * 3f)), ArmR = new(-150 * flail, 0, 50 * flail - 20 * S(time * 3f)),
                LegL = new(-50 * flail + 25 * S(time * 2.5f), 0, -12 * flail), LegR = new(-20 * flail - 25 * S(time * 2.5f), 0, 12 * flail),
            };
        }, 39, [(0.85f, "BoyKickRotation")]),
        new("Defeat", 2.0f, true, t => new Pose
        {
            Torso = new(18, 0, 0),
            Head = new(26 + 2 * S(t), 0, 3 * S(t * 0.5f)),
            ArmL = new(4, 0, 6), ArmR = new(4, 0, -6),
            Hips = new(0, -0.03f + 0.008f * S(t), 0),
        }, Events: [(0.6f, "GirlKick")]), // in the kick scene she kicks once he stands defeated
        // Two beats of the tune (125 a minute) per loop: a bounce on every beat, a step to each side,
        // one arm pointing up and then down, the hips swinging.
        new("Dance", 0.96f, true, t => new Pose
        {
            Hips = new(0.1f * S(t), 0.07f * MathF.Abs(S(t)), 0),
            HipsRot = new(0, 14 * S(t), 0),
            Torso = new(4, -8 * S(t), 8 * S(t)),
            Head = new(0, 0, -10 * S(t)),
            ArmR = new(0, 0, 95 + 60 * S(t)), ArmL = new(-30, 0, -50 + 20 * S(t * 2)),
            LegL = new(-30 * MathF.Max(0, S(t)), 0, -8), LegR = new(-30 * MathF.Max(0, -S(t)), 0, 8),
        }, 24),
        new("qiuqian", 2.0f, true, t => Seated(t, new(-150, 0, 0), 16)),
        new("InCar", 1.6f, true, t => Seated(t, new(-55, 0, 0), 10)),
        new("InMotorbike", 1.2f, true, t => Seated(t, new(-70, 0, 0), 24)),
        new("Greet_Start", 0.6f, true, t => new Pose
        {
            ArmR = new(0, 0, 150 + 20 * S(t)), ArmL = new(0, 0, -4),
            Head = new(0, 0, -6 * S(t)), Hips = new(0, 0.01f * S(t), 0),
        }),
        new("Greet_End", 1.0f, false, t => new Pose { ArmR = new(0, 0, 150 * (1 - MathF.Min(t, 1))) }, 8),
        new("Greet_Yuliu", 2.0f, true, t => new Pose
        {
            Head = new(-10, 14 * S(t), 0), Torso = new(-4, 0, 0),
            ArmL = new(-40, 0, -10), ArmR = new(-40, 0, 10),
        }),
    ];

    public static void Build(string resourcesRoot)
    {
        var dir = Path.Combine(resourcesRoot, "Anim", "Boy");
        Directory.CreateDirectory(dir);
        var rigs = Characters.BoySkins.Select(s => (s.Name, Channels(BoyModel.RestPose(s.Strong ? BoyModel.Strong : BoyModel.Weak)))).ToList();
        foreach (var clip in Clips) File.WriteAllText(Path.Combine(dir, clip.Name + ".json"), ClipJson(clip, rigs, restingParts: true));

        var controller = ControllerJson("Boy", "Idle", ActionStates.Select(s => s.State),
            ActionStates.Select(s => TypeTransition("*", s.State, s.Value)));
        File.WriteAllText(Path.Combine(dir, "Boy.json"), controller);
        Console.WriteLine($"animations: {Clips.Length} clips and the controller -> Anim/Boy");
    }

    /// <summary>The parts of one skin's rig the clips move, around that skin's rest pose.</summary>
    private static Channel[] Channels(BoyModel.Rest rig) =>
    [
        new("Hips", "position", p => p.Hips, rig.Hips),
        new("Hips", "rotation", p => p.HipsRot, Vector3.Zero),
        new("Hips/Torso", "rotation", p => p.Torso, rig.Torso),
        new("Hips/Torso/Head", "rotation", p => p.Head, rig.Head),
        new("Hips/Torso/ArmL", "rotation", p => p.ArmL, rig.ArmL),
        new("Hips/Torso/ArmR", "rotation", p => p.ArmR, rig.ArmR),
        new("Hips/LegL", "rotation", p => p.LegL, Vector3.Zero),
        new("Hips/LegR", "rotation", p => p.LegR, Vector3.Zero),
    ];
}
