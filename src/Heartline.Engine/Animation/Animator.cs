using System.Numerics;
using System.Reflection;

namespace Heartline.Engine;

/// <summary>
/// Plays a controller's state machine on its object's parts. Each frame (animation phase, after LateUpdate):
/// transitions are checked, the clip or the two clips of a cross-fade are sampled and applied as local poses
/// of the named children, and clip events call their methods on the object's scripts. When every animator
/// has done so, each one's scripts get OnAnimatorIK(0) and may aim the left hand, which is solved as a
/// two-bone chain (upperArm, foreArm, hand).
///
/// Parts a state's clip does not animate return to the pose they had when the animator was bound.
/// Switching the animator off freezes the pose; switching it on again resumes where it stopped. An object
/// that was deactivated starts again from the default state with default parameters when reactivated.
/// IK weights last for one pass: set them in OnAnimatorIK each frame.
///
/// Out of the main camera's view the parts are not posed (<see cref="Cullable"/>): the state machine, its
/// times, transitions and clip events go on exactly as in view, so timing never depends on being seen, and
/// the frame the object is seen again shows the pose for that moment. No IK pass runs while unseen.
/// </summary>
public sealed class Animator : Behaviour, ICheckedContent
{
    public AnimatorController? controller;

    string? ICheckedContent.ContentProblem() =>
        controller is null ? "an Animator needs a \"controller\" ({\"asset\": path}): without one its character stands frozen" : null;
    /// <summary>Playback speed of every state (states have their own speed on top).</summary>
    public float speed = 1f;
    /// <summary>Plays on real time, so it keeps moving while the game's time is scaled or paused.</summary>
    public bool unscaledTime;
    /// <summary>Whether scripts get the IK callback.</summary>
    public bool ikPass = true;
    /// <summary>Paths from this object to the left arm's bones, for the hand IK.</summary>
    public string upperArm = "";
    public string foreArm = "";
    public string hand = "";

    private const float StartEpsilon = 1e-6f;

    private AnimatorController? bound;
    private float[] values = Array.Empty<float>();
    private Transform[] bindT = Array.Empty<Transform>();
    private ClipProperty[] bindKind = Array.Empty<ClipProperty>();
    private Vector3[] defV = Array.Empty<Vector3>(), aV = Array.Empty<Vector3>(), bV = Array.Empty<Vector3>(), outV = Array.Empty<Vector3>(), snapV = Array.Empty<Vector3>();
    private Quaternion[] defQ = Array.Empty<Quaternion>(), aQ = Array.Empty<Quaternion>(), bQ = Array.Empty<Quaternion>(), outQ = Array.Empty<Quaternion>(), snapQ = Array.Empty<Quaternion>();
    private int[][] curveBinding = Array.Empty<int[]>();

    private int current = -1;
    private float currentTime, currentPrev;
    private int next = -1;
    private float nextTime, nextPrev;
    private float fadeDuration, fadeElapsed;
    private bool fromSnapshot;

    private Transform? upperT, foreT, handT;
    private Vector3 ikPosition;
    private float ikPositionWeight;
    private Quaternion ikRotation = Quaternion.Identity;
    private float ikRotationWeight;
    private HashSet<string>? warned;

    internal int systemIndex = -1;
    // whether the parts may go unposed out of view, and whether what they show now is behind the clips
    private bool cullable, poseStale;

    /// <summary>
    /// Whether the parts may go unposed while out of view: not for the HUD's animators, nor when a clip
    /// moves, turns or scales the animated object itself (its place is gameplay), nor when a collider rides
    /// on an animated part (its shape is gameplay).
    /// </summary>
    internal bool Cullable => EnsureBound() && cullable;

    // ---- Parameters ----

    public void SetInteger(string name, int value) => Set(name, value);
    public void SetFloat(string name, float value) => Set(name, value);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);

    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);
    public bool GetBool(string name) => Get(name) != 0f;
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    private void Set(string name, float value)
    {
        int i = ParameterIndex(name);
        if (i >= 0) values[i] = value;
    }

    private float Get(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 ? values[i] : 0f;
    }

    private int ParameterIndex(string name)
    {
        if (!EnsureBound()) return -1;
        int i = bound!.ParameterIndex(name);
        if (i < 0) WarnOnce("param:" + name, $"Animator on '{SafeName}': controller '{bound.Name}' has no parameter '{name}'");
        return i;
    }

    // ---- States ----

    /// <summary>Jumps to a state at once, at a fraction of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureBound()) return;
        int s = StateIndex(stateName);
        if (s < 0) return;
        current = s;
        currentTime = normalizedTime * StateLength(s);
        currentPrev = currentTime - StartEpsilon;
        next = -1;
        fromSnapshot = false;
    }

    /// <summary>Fades from what is shown now into a state over a number of seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!EnsureBound()) return;
        int s = StateIndex(stateName);
        if (s >= 0) Begin(s, duration, normalizedTime);
    }

    private int StateIndex(string name)
    {
        int s = bound!.StateIndex(name);
        if (s < 0) WarnOnce("state:" + name, $"Animator on '{SafeName}': controller '{bound.Name}' has no state '{name}'");
        return s;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex = 0) => Info(current, currentTime);

    /// <summary>The state a cross-fade leads to; an empty name when there is no cross-fade.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex = 0) => next >= 0 ? Info(next, nextTime) : default;

    public bool IsInTransition(int layerIndex = 0) => next >= 0;

    /// <summary>How far the current cross-fade is, 0 to 1; 0 without one.</summary>
    public float TransitionProgress => next >= 0 && fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 0f;

    private AnimatorStateInfo Info(int state, float time)
    {
        EnsureBound();
        if (bound is null || state < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var st = bound.states[state];
        float len = st.Clip is null ? 0f : st.Clip.Length;
        return new AnimatorStateInfo(st.Name, Normalized(state, time), len, st.Clip is not null && st.Clip.Loop);
    }

    // ---- IK ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (goal == AvatarIKGoal.LeftHand) ikPosition = position;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (goal == AvatarIKGoal.LeftHand) ikPositionWeight = Math.Clamp(weight, 0f, 1f);
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (goal == AvatarIKGoal.LeftHand) ikRotation = rotation;
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (goal == AvatarIKGoal.LeftHand) ikRotationWeight = Math.Clamp(weight, 0f, 1f);
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => goal == AvatarIKGoal.LeftHand ? ikPosition : Vector3.Zero;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goal == AvatarIKGoal.LeftHand ? ikPositionWeight : 0f;

    // ---- Binding ----

    /// <summary>
    /// Binds every animator under root now, hidden and switched-off ones included, so that one first shown or
    /// switched on mid-level allocates nothing then (a level does this when it loads). Each takes its parts'
    /// present pose as the rest pose, the pose it would have taken when first switched on unless something
    /// moves those parts before then.
    /// </summary>
    public static void BindAll(GameObject root)
    {
        var all = root.GetComponentsInChildren<Animator>(true);
        foreach (var a in all) a.EnsureBound();
        if (all.Length > 0) all[0].OwnWorld.animation.Reserve(all.Length);
    }

    /// <summary>Finds the animated parts again and takes their current local pose as the rest pose.</summary>
    public void Rebind()
    {
        bound = null;
        EnsureBound();
    }

    private bool EnsureBound()
    {
        if (controller == null) return false;
        if (ReferenceEquals(bound, controller)) return true;
        Bind(controller!);
        return true;
    }

    private void Bind(AnimatorController c)
    {
        bound = c;
        values = new float[c.parameters.Count];

        var index = new Dictionary<(Transform, ClipProperty), int>();
        var ts = new List<Transform>();
        var kinds = new List<ClipProperty>();
        int Binding(Transform t, ClipProperty p)
        {
            if (index.TryGetValue((t, p), out int b)) return b;
            index[(t, p)] = ts.Count;
            ts.Add(t); kinds.Add(p);
            return ts.Count - 1;
        }

        curveBinding = new int[c.states.Count][];
        for (int s = 0; s < c.states.Count; s++)
        {
            var clip = c.states[s].Clip;
            if (clip is null) { curveBinding[s] = Array.Empty<int>(); continue; }
            var map = new int[clip.curves.Count];
            for (int k = 0; k < clip.curves.Count; k++)
            {
                var curve = clip.curves[k];
                var t = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
                if (t is null)
                {
                    map[k] = -1;
                    WarnOnce("path:" + clip.Name + "/" + curve.Path, $"Animator on '{SafeName}': clip '{clip.Name}' animates '{curve.Path}', which is not under this object");
                    continue;
                }
                map[k] = Binding(t, curve.Property);
            }
            curveBinding[s] = map;
        }

        upperT = FindBone(upperArm, nameof(upperArm));
        foreT = FindBone(foreArm, nameof(foreArm));
        handT = FindBone(hand, nameof(hand));
        // the arm is re-posed from the sampled pose every frame, so IK never builds on last frame's result
        if (upperT is not null) Binding(upperT, ClipProperty.Rotation);
        if (foreT is not null) Binding(foreT, ClipProperty.Rotation);

        int n = ts.Count;
        bindT = ts.ToArray();
        bindKind = kinds.ToArray();
        defV = new Vector3[n]; defQ = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var t = bindT[i];
            defV[i] = bindKind[i] == ClipProperty.Scale ? t.LocalScale : t.LocalPosition;
            defQ[i] = t.LocalRotation;
        }
        aV = new Vector3[n]; bV = new Vector3[n]; outV = (Vector3[])defV.Clone(); snapV = new Vector3[n];
        aQ = new Quaternion[n]; bQ = new Quaternion[n]; outQ = (Quaternion[])defQ.Clone(); snapQ = new Quaternion[n];
        poseStale = false;
        cullable = GameObject.GetComponent<RectTransform>() is null;
        for (int i = 0; i < n && cullable; i++)
            cullable = !ReferenceEquals(bindT[i], Transform) && !HasCollider(bindT[i]);

        if (HasOwner)
            foreach (var st in c.states)
                if (st.Clip is { } clip)
                    foreach (var e in clip.events)
                        if (HasReceiver(GameObject, e.Function)) GameObject.PrepareMessage(e.Function);
                        else told ??= new HashSet<(AnimationClip, string)>(4); // room to say so when it fires
        Restart();
    }

    /// <summary>Back to the default state at its start, with every parameter at its default.</summary>
    private void Restart()
    {
        var c = bound!;
        for (int i = 0; i < values.Length; i++) values[i] = c.parameters[i].Kind == AnimatorParameterKind.Trigger ? 0f : c.parameters[i].DefaultValue;
        current = c.states.Count > 0 ? c.defaultState : -1;
        currentTime = 0f;
        currentPrev = -StartEpsilon;
        next = -1;
        fromSnapshot = false;
    }

    private static bool HasCollider(Transform t)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider) return true;
        for (int i = 0; i < t.children.Count; i++) if (HasCollider(t.children[i])) return true;
        return false;
    }

    private Transform? FindBone(string path, string field)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = Transform.Find(path);
        if (t is null) WarnOnce("bone:" + field, $"Animator on '{SafeName}': {field} '{path}' is not under this object");
        return t;
    }

    // ---- The frame ----

    /// <summary>One frame: transitions, times and events always; the pose only when <paramref name="unseen"/> is false.</summary>
    internal void Tick(bool unseen = false)
    {
        ikDue = false;
        if (!EnsureBound() || current < 0) return;
        float dt = (unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * speed;

        EvaluateTransitions();

        // Times up to which each playing state has fired its events (just before its start when fresh).
        int src = current, dst = next;
        bool srcPlays = next < 0 || !fromSnapshot;
        float srcPrev = currentPrev;
        currentTime += dt * bound!.states[current].Speed;
        currentPrev = currentTime;
        float srcNow = currentTime;
        float dstPrev = 0f, dstNow = 0f;
        if (next >= 0)
        {
            dstPrev = nextPrev;
            nextTime += dt * bound.states[next].Speed;
            nextPrev = dstNow = nextTime;
            fadeElapsed += MathF.Abs(dt);
        }

        float w = FadeWeight;
        if (unseen) poseStale = true;
        else Pose(w);
        if (next >= 0 && w >= 1f)
        {
            current = next; currentTime = nextTime; currentPrev = nextPrev;
            next = -1;
            fromSnapshot = false;
        }
        KeepTimeSmall();
        if (!unseen)
        {
            Apply();
            poseStale = false;
        }

        // clip events of what played this frame, once per pass (a frozen fade source plays nothing)
        if (srcPlays) FireEvents(src, srcPrev, srcNow);
        if (dst >= 0) FireEvents(dst, dstPrev, dstNow);
        ikDue = !unseen && IsActiveAndEnabled;
    }

    private float FadeWeight => next < 0 ? 1f : fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;

    /// <summary>Samples the playing state, or blends the two of a cross-fade at weight w, into the output pose.</summary>
    private void Pose(float w)
    {
        if (next < 0)
        {
            Sample(current, currentTime, outV, outQ);
            return;
        }
        if (fromSnapshot)
        {
            Array.Copy(snapV, aV, aV.Length);
            Array.Copy(snapQ, aQ, aQ.Length);
        }
        else Sample(current, currentTime, aV, aQ);
        Sample(next, nextTime, bV, bQ);
        for (int i = 0; i < outV.Length; i++)
        {
            outV[i] = Vector3.Lerp(aV[i], bV[i], w);
            outQ[i] = Quaternion.Slerp(aQ[i], bQ[i], w);
        }
    }

    private bool ikDue;

    private void EvaluateTransitions()
    {
        var c = bound!;
        var any = c.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && (next >= 0 ? t.Target == next : t.Target == current)) continue;
            if (t.ExitTime is float et && Normalized(current, currentTime) < et) continue;
            if (!ConditionsMet(t)) continue;
            Consume(t);
            Begin(t.Target, t.Duration, t.Offset);
            return;
        }
        if (next >= 0) return; // a state's own transitions wait until its cross-fade has ended
        var own = c.states[current].transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.ExitTime is float et && Normalized(current, currentTime) < et) continue;
            if (!ConditionsMet(t)) continue;
            Consume(t);
            Begin(t.Target, t.Duration, t.Offset);
            return;
        }
    }

    private bool ConditionsMet(AnimatorTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            float v = values[c.Parameter];
            bool ok = c.Op switch
            {
                ConditionOp.IsSet => v != 0f,
                ConditionOp.Equals => v == c.Value,
                ConditionOp.NotEquals => v != c.Value,
                ConditionOp.Greater => v > c.Value,
                ConditionOp.Less => v < c.Value,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (bound!.parameters[conds[i].Parameter].Kind == AnimatorParameterKind.Trigger) values[conds[i].Parameter] = 0f;
    }

    private void Begin(int target, float duration, float offset)
    {
        float start = offset * StateLength(target);
        if (duration <= 0f)
        {
            current = target; currentTime = start; currentPrev = start - StartEpsilon;
            next = -1; fromSnapshot = false;
            return;
        }
        if (next >= 0)
        {
            // interrupted: fade on from the pose as it is shown now (worked out, when unseen it was not posed)
            if (poseStale) Pose(FadeWeight);
            Array.Copy(outV, snapV, outV.Length);
            Array.Copy(outQ, snapQ, outQ.Length);
            fromSnapshot = true;
            current = next; currentTime = nextTime; currentPrev = nextPrev;
        }
        next = target;
        nextTime = start;
        nextPrev = start - StartEpsilon;
        fadeDuration = duration;
        fadeElapsed = 0f;
    }

    private float StateLength(int s) => bound!.states[s].Clip is { } clip ? clip.Length : 0f;

    private float Normalized(int s, float time)
    {
        float len = StateLength(s);
        return len > 0f ? time / len : (time > 0f ? 1f : 0f);
    }

    private void KeepTimeSmall()
    {
        // a looping state that has played for long: drop whole loops so float time keeps its precision
        var clip = bound!.states[current].Clip;
        if (clip is null || !clip.Loop || clip.Length <= 0f || currentTime < 64f * clip.Length) return;
        float shift = (MathF.Floor(currentTime / clip.Length) - 1f) * clip.Length;
        currentTime -= shift; currentPrev -= shift;
    }

    private void Sample(int state, float time, Vector3[] v, Quaternion[] q)
    {
        Array.Copy(defV, v, v.Length);
        Array.Copy(defQ, q, q.Length);
        var clip = bound!.states[state].Clip;
        if (clip is null) return;
        float lt = clip.LocalTime(time);
        var map = curveBinding[state];
        var curves = clip.curves;
        for (int k = 0; k < curves.Count; k++)
        {
            int b = map[k];
            if (b < 0) continue;
            var value = curves[k].Evaluate(lt);
            if (curves[k].Property == ClipProperty.Rotation) q[b] = Quat.Euler(value);
            else v[b] = value;
        }
    }

    private void Apply()
    {
        for (int i = 0; i < bindT.Length; i++)
        {
            var t = bindT[i];
            if (t.destroyed) continue;
            switch (bindKind[i])
            {
                case ClipProperty.Position: if (t.LocalPosition != outV[i]) t.LocalPosition = outV[i]; break;
                case ClipProperty.Scale: if (t.LocalScale != outV[i]) t.LocalScale = outV[i]; break;
                default: if (t.LocalRotation != outQ[i]) t.LocalRotation = outQ[i]; break;
            }
        }
    }

    private void FireEvents(int state, float prev, float time)
    {
        var clip = bound!.states[state].Clip;
        if (clip is null || clip.events.Count == 0 || !(time > prev)) return;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            FireRange(clip, prev, MathF.Min(time, MathF.Max(len, 0f)));
            return;
        }
        int k0 = Math.Max(0, (int)MathF.Floor(prev / len));
        int k1 = (int)MathF.Floor(time / len);
        if (k1 - k0 > 8) k0 = k1 - 8; // a huge step replays at most a few loops
        for (int k = k0; k <= k1; k++)
            FireRange(clip, prev - k * len, MathF.Min(time - k * len, len));
    }

    private void FireRange(AnimationClip clip, float lo, float hi)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= lo || e.Time > hi) continue;
            if (!IsActiveAndEnabled) return;
            var go = GameObject;
            if (!HasReceiver(go, e.Function))
            {
                // said the first time it fires; a clip that fires it every loop costs nothing more
                if ((told ??= new()).Add((clip, e.Function)))
                    Log.Warning($"Animator on '{SafeName}': event '{e.Function}' of clip '{clip.Name}' has no receiver");
                continue;
            }
            try { go.SendMessage(e.Function); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null && !ContentCheck.IsContentError(ex))
            {
                Log.Exception(ex.InnerException, $"animation event '{e.Function}' of clip '{clip.Name}' on '{SafeName}'");
            }
        }
    }

    private static bool HasReceiver(GameObject go, string function)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScriptBehaviour s && !s.destroyed && GameObject.FindMessageMethod(s.GetType(), function) is not null) return true;
        return false;
    }

    /// <summary>The IK pass, after every animator has posed its parts, so a target on another animated character is current.</summary>
    internal void RunIk()
    {
        if (!ikDue || !ikPass || !IsActiveAndEnabled) return;
        ikDue = false;
        ikPositionWeight = 0f;
        ikRotationWeight = 0f;
        var go = GameObject;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ScriptBehaviour s || s.destroyed || !s.awoken || !s.EnabledField || (s.callbacks & ScriptCallbacks.OnAnimatorIK) == 0) continue;
            using (go.world.running.As(s))
            {
                try { s.OnAnimatorIK(0); }
                catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"{s.GetType().Name}.OnAnimatorIK on '{go.Name}'"); }
            }
            if (!IsActiveAndEnabled) return;
        }
        if (ikPositionWeight <= 0f && ikRotationWeight <= 0f) return;
        if (upperT is null || foreT is null || handT is null || upperT.destroyed || foreT.destroyed || handT.destroyed)
        {
            WarnOnce("ik", $"Animator on '{SafeName}': left-hand IK asked for, but upperArm, foreArm and hand do not all name parts under this object");
            return;
        }
        if (ikPositionWeight > 0f)
        {
            var goal = Vector3.Lerp(handT.Position, ikPosition, ikPositionWeight);
            TwoBoneIk.Solve(upperT, foreT, handT, goal, Transform.Up);
        }
        if (ikRotationWeight > 0f) handT.Rotation = Quaternion.Slerp(handT.Rotation, ikRotation, ikRotationWeight);
    }

    private string SafeName => HasOwner ? GameObject.Name : "?";

    // clip events that fired with no script of this object to receive them, each said once
    private HashSet<(AnimationClip, string)>? told;

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(message);
    }

    // ---- Life ----

    private bool restartOnEnable;

    internal override void OnEngineEnable()
    {
        if (EnsureBound() && restartOnEnable) Restart();
        restartOnEnable = false;
        OwnWorld.animation.Register(this);
    }

    internal override void OnEngineDisable()
    {
        // The object went inactive (not just this component): it plays from the start when shown again,
        // as a pooled effect must. Switching only the animator off keeps its place.
        if (HasOwner && !GameObject.ActiveInHierarchy) restartOnEnable = true;
        OwnWorld.animation.Unregister(this);
    }
    internal override void OnEngineDestroy() => OwnWorld.animation.Unregister(this);

    protected internal override void OnCloned()
    {
        systemIndex = -1;
        bound = null;
    }
}
