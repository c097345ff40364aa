/*
 * Builds a headless world of 30 rigs that share one controller, steps it until it is warm, then
 * times 20,000 more frames and counts the bytes they allocate. In each rig a script sets the
 * integer that drives the controller's transitions and places the hand goal in the IK callback.
 * The clips name the script's event method, which adds to a static counter shared by the rigs.
 * Curve paths, object names and the Animator's arm paths must agree, because they are tied
 * together only by strings.
 */
using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>30 animated characters: 12 smooth curves each, a cross-fade now and then, a clip event every loop and a left-hand IK pass.</summary>
internal static class AnimationBenchmarks
{
    private const float Step = 1f / 60f;

    private sealed class Rig : ScriptBehaviour
    {
        public static int Events;
        private Animator? animator;
        private int frame;
        protected internal override void Awake() => animator = GetComponent<Animator>();
        /// <summary>
        /// At 1/60 s a frame, 120 frames make two seconds. Frame 120 gives 120 % 240 = 120 and sets
        /// 3 (Run); frame 240 gives 0 and sets 15 (Walk), so the two alternate, starting with Run.
        /// </summary>
        protected internal override void Update()
        {
            // switch the action every two seconds, as the game's scripts do
            if (++frame % 120 == 0) animator!.SetInteger("type", frame % 240 == 0 ? 15 : 3);
        }
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            animator!.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Transform.Position + new Vector3(0.3f, 1.3f, 0.2f));
        }
        /// <summary>
        /// Named by the string in Clip's AddEvent, so a rename must be made in both places. Inside
        /// Rig this name hides the outer Step constant.
        /// </summary>
        private void Step() => Events++;
    }

    private static AnimationClip Clip(string name, float amplitude)
    {
        var clip = new AnimationClip(name, 1f, true);
        for (int p = 0; p < 12; p++)
        {
            var path = p < 3 ? new[] { "Upper", "Upper/Fore", "Upper/Fore/Hand" }[p] : $"Part{p}";
            // The first and last keys are both zero, so the pose at one second matches the pose at
            // the start.
            clip.AddCurve(path, ClipProperty.Rotation, CurveInterpolation.Smooth,
                (0f, Vector3.Zero), (0.25f, new Vector3(amplitude, 0, 0)), (0.5f, Vector3.Zero), (0.75f, new Vector3(-amplitude, 0, 0)), (1f, Vector3.Zero));
        }
        clip.AddEvent(0.5f, "Step");
        return clip;
    }

    public static void Run()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var controller = new AnimatorController("Bench");
        controller.AddParameter("type", AnimatorParameterKind.Int);
        controller.AddState("Walk", Clip("walk", 30f));
        controller.AddState("Run", Clip("run", 60f));
        controller.AddTransition("*", "Walk", 0.25f).When("type", ConditionOp.Equals, 15);
        controller.AddTransition("*", "Run", 0.25f).When("type", ConditionOp.Equals, 3);

        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject($"Char{i}");
            go.Transform.Position = new Vector3(i * 2f, 0, 0);
            var upper = new GameObject("Upper").Transform; upper.SetParent(go.Transform, false); upper.LocalPosition = new Vector3(0, 1.5f, 0);
            var fore = new GameObject("Fore").Transform; fore.SetParent(upper, false); fore.LocalPosition = new Vector3(0, -0.3f, 0);
            var hand = new GameObject("Hand").Transform; hand.SetParent(fore, false); hand.LocalPosition = new Vector3(0, -0.3f, 0);
            // Starts at 3 because the first three curves drive the arm chain; these nine objects
            // take the other nine.
            for (int p = 3; p < 12; p++) new GameObject($"Part{p}").Transform.SetParent(go.Transform, false);
            var anim = go.AddComponent<Animator>();
            anim.controller = controller;
            anim.upperArm = "Upper"; anim.foreArm = "Upper/Fore"; anim.hand = "Upper/Fore/Hand";
            // Added after the Animator, which its Awake looks up and later callbacks use without a
            // null check.
            go.AddComponent<Rig>();
        }

        // 1,000 frames hold eight switches of the action, so both clips and their cross-fades have
        // run before anything is measured.
        for (int i = 0; i < 1000; i++) World.Step(Step, Step);
        const int frames = 20_000;
        Rig.Events = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) World.Step(Step, Step);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"animation: 30 characters × 12 curves with IK: {us:F2} µs per frame (frame included) {Targets.AtMost(us, 300, " µs")}, " +
                          $"{bytes} bytes over {frames:N0} frames {Targets.Zero(bytes)}, {Rig.Events:N0} clip events");
    }
}
