namespace Heartline.Engine;

/// <summary>
/// Which script's code the world is running now: set around every callback the engine makes into a script
/// (wake, frame, trigger, routine, delayed call, message, animation event) and, for a tween's own callbacks,
/// to the tween's owner. What a script starts from there (a tween) belongs to that script's object and ends
/// with it, the way its routines and delayed calls do.
/// </summary>
internal sealed class RunningScript
{
    /// <summary>The script (or, inside a tween's callback, the object) whose code runs; null outside any.</summary>
    internal EngineObject? Now;

    /// <summary>The object that owns what is started now: the running script's object, or null.</summary>
    internal GameObject? Owner => Now switch
    {
        Component { HasOwner: true } c => c.GameObject,
        GameObject go => go,
        _ => null,
    };

    /// <summary>Runs what follows as <paramref name="now"/>'s code until the scope ends, then restores the one before.</summary>
    internal Scope As(EngineObject? now)
    {
        var was = Now;
        Now = now;
        return new Scope(this, was);
    }

    /// <summary>Puts back the code that ran before; a default scope does nothing.</summary>
    internal readonly struct Scope(RunningScript? running, EngineObject? was) : IDisposable
    {
        public void Dispose()
        {
            if (running is not null) running.Now = was;
        }
    }
}
