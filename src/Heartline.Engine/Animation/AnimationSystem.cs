namespace Heartline.Engine;

/// <summary>
/// Steps every enabled animator in the animation phase, in the order they were switched on, then runs their
/// IK passes. An animator whose object is out of the main camera's view (looked at every frame) steps its
/// state machine without posing its parts, when it may (<see cref="Animator.Cullable"/>).
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> animators = new();
    private int holes;
    private ViewVolume view;

    /// <summary>Room for count more animators to switch on without the list growing.</summary>
    internal void Reserve(int count) => animators.EnsureCapacity(animators.Count + count);

    internal void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.systemIndex < 0) return;
        animators[a.systemIndex] = null;
        a.systemIndex = -1;
        holes++;
    }

    public void Step()
    {
        int count = animators.Count; // animators switched on during the pass start next frame
        if (count == 0) return;
        bool culling = view.Update();
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.Tick(unseen: culling && a.Cullable && !view.Sees(a.Transform.Position)); }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"Animator on '{(a.HasOwner ? a.GameObject.Name : "?")}'"); }
        }
        // IK once every pose is in place: a hand may reach for a part of another animated character
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.RunIk(); }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"Animator IK on '{(a.HasOwner ? a.GameObject.Name : "?")}'"); }
        }
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
