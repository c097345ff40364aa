using System.Numerics;
using Heartline.Engine;

namespace Heartline.Engine.Tests.Tweening;

/// <summary>Endless spins out of the camera's view are not stepped; whatever they show when seen must not tell.</summary>
public class IdleLoopTests
{
    private const float Step = 0.125f;

    private static float Yaw(Transform t) => Quat.ToEuler(t.Rotation).Y;

    private static Camera CameraLookingAlongZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClip = 100f;
        return cam;
    }

    private static Transform Spinner(Vector3 at, float seconds = 2f, bool withCallback = false)
    {
        var t = new GameObject("spin").Transform;
        t.Position = at;
        var h = Tween.Rotate(t, new Vector3(0f, 360f, 0f), seconds, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        if (withCallback) h.OnUpdate(() => { });
        return t;
    }

    [Fact]
    public void A_spin_out_of_view_is_not_stepped_and_shows_the_right_angle_once_it_comes_into_view()
    {
        var d = new HeadlessDriver { StepSeconds = Step };
        var cam = CameraLookingAlongZ();
        var far = Spinner(new Vector3(0f, 0f, 500f));   // beyond the far clip
        var near = Spinner(new Vector3(0f, 0f, 10f));
        var reference = Spinner(new Vector3(0f, 0f, 20f), withCallback: true); // a callback keeps it stepped
        d.Step(24); // 3 s: one and a half turns
        float stale = Yaw(far);
        d.Step(8);
        Assert.Equal(stale, Yaw(far));                 // asleep: its pose stands
        Assert.Equal(Yaw(reference), Yaw(near), 3);    // in view: stepped like any tween

        // the camera comes up to it: within a few frames it turns with the clock, as if it never slept
        cam.Transform.Position = new Vector3(0f, 0f, 480f);
        d.Step(TweenRunner.ViewCheckFrames);
        Assert.Equal(Yaw(reference), Yaw(far), 2);
        d.Step(3);
        Assert.Equal(Yaw(reference), Yaw(far), 2);
    }

    [Fact]
    public void A_sleeping_spin_read_through_its_handle_is_brought_up_to_date_and_ends_on_kill()
    {
        var d = new HeadlessDriver { StepSeconds = Step };
        CameraLookingAlongZ();
        var t = new GameObject("spin").Transform;
        t.Position = new Vector3(300f, 0f, 0f); // off to the side
        var h = Tween.Rotate(t, new Vector3(0f, 360f, 0f), 2f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        d.Step(28); // 3.5 s
        Assert.Equal(1, h.CompletedLoops);
        Assert.Equal(1.5f, h.Elapsed, 3);
        Assert.Equal(270f, Yaw(t), 1);
        h.Kill();
        d.Step();
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Pausing_changes_nothing_about_which_spins_sleep_or_where_they_stand()
    {
        float Run(bool pause)
        {
            var d = new HeadlessDriver { StepSeconds = Step };
            var cam = CameraLookingAlongZ();
            var t = Spinner(new Vector3(0f, 0f, 140f), seconds: 1.7f);
            for (int f = 0; f < 40; f++)
            {
                if (pause && f == 10) { Time.TimeScale = 0f; d.Step(13); Time.TimeScale = 1f; }
                cam.Transform.Position += new Vector3(0f, 0f, 1f);
                d.Step();
            }
            return Yaw(t);
        }
        Assert.Equal(Run(pause: false), Run(pause: true));
    }
}
