namespace Heartline.Engine;

/// <summary>
/// A running tween, as returned by the <see cref="Tween"/> factories. Setters chain:
/// <c>Tween.Move(t, to, 1f).SetEase(Ease.Linear).SetId(t).OnComplete(done)</c>.
/// A handle outlives its tween safely: once the tween has ended (and its pooled object runs another tween)
/// every setter does nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal TweenHandle(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    private TweenCore? Live
    {
        get
        {
            if (core is null || !core.live || core.version != version) return null;
            // a tween asleep out of view is brought up to date before anyone reads or changes it
            if (core.sleeping) core.runner.Wake(core);
            return core.live && core.version == version ? core : null;
        }
    }

    /// <summary>True while the tween runs (also during its delay); false once it completed or was killed.</summary>
    public bool IsActive => Live is not null;

    public float Duration => Live?.duration ?? 0f;

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => Live?.elapsed ?? 0f;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => Live?.loopsDone ?? 0;

    public object? Id => Live?.id;

    public object? Target => Live?.target;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } c) c.ease = ease;
        return this;
    }

    /// <summary>Any object; <see cref="Tween.Kill"/> with it stops this tween. Scripts use the moving transform.</summary>
    public TweenHandle SetId(object? id)
    {
        if (Live is { } c) c.id = id;
        return this;
    }

    /// <summary>The object this tween belongs to: killed with it, and stopped silently once it is destroyed.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>The object this tween belongs to (null for one started outside any script with no owner named).</summary>
    public GameObject? Owner => Live?.owner;

    /// <summary>
    /// Hands the tween to another owner (an object or a component on one): it ends silently once that owner is
    /// destroyed or unloads, instead of with the script that started it.
    /// </summary>
    public TweenHandle SetOwner(EngineObject owner)
    {
        var go = Tween.OwnerObject(owner);
        if (Live is { } c) c.owner = go;
        return this;
    }

    /// <summary>Runs the tween this many times in all (-1 for ever); Restart jumps back to the start value each loop.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.loops = loops < 0 ? -1 : loops; c.loopType = type; }
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is taken when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } c && !c.begun) c.delayLeft = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Advances by real frame time instead of scaled game time (menus while the game is paused).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.unscaled = unscaled;
        return this;
    }

    /// <summary>Called after every step, once the new value is set. Replaces an earlier callback.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Live is { } c) c.onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (never for endless loops or a kill without completing).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } c) c.onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete, jumps to the end and runs its completion call first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) TweenRunner.Kill(c, complete);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(true);

    public bool Equals(TweenHandle other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(core is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(core), version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
