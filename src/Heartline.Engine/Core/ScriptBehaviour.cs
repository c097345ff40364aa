using System.Collections;

namespace Heartline.Engine;

/// <summary>
/// Base of the game's scripts. The engine calls the overridden callbacks only: a script without
/// an Update override costs nothing per frame.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool inStartQueue;
    internal bool enabledCallbackDone;
    internal bool inUpdateList, inLateList;
    internal ScriptCallbacks callbacks;
    /// <summary>Its place in the frame lists (<see cref="FrameOrderAttribute"/>), looked up when it wakes.</summary>
    internal int frameOrder;

    /// <summary>Once, when the object is first active (or at once when added to an active object).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Before the script's first Update, on the first frame step that reaches it.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>After every script's Update and after timed routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The inverse-kinematics pass of this object's animator, after its pose was sampled.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // Timed routines

    // the routines of this script's world, whichever world is current on the calling thread
    private Routines OwnRoutines => OwnWorld.routines;

    public Coroutine StartCoroutine(IEnumerator routine) => OwnRoutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => OwnRoutines.Stop(routine);

    public void StopAllCoroutines() => OwnRoutines.StopAll(this);

    /// <summary>
    /// A timed routine: waits seconds of game time, then runs the action. Like a routine it ends silently,
    /// without the action, when this script's object is switched off or destroyed (or its level unloads) first,
    /// and with StopAllCoroutines; switching the object back on does not bring it back. Unlike one started with
    /// StartCoroutine it hands out no handle, so its record is reused and starting it allocates nothing warm.
    /// </summary>
    public void StartTimedRoutine(Action then, float seconds) => OwnRoutines.StartInvoke(this, then, null, seconds, -1f, timed: true);

    /// <summary>Calls the action once after a delay in game seconds.</summary>
    public void Invoke(Action action, float delay) => OwnRoutines.StartInvoke(this, action, null, delay, -1f);

    /// <summary>Calls a method of this script by name after a delay, as content-driven calls do.</summary>
    public void Invoke(string methodName, float delay) => OwnRoutines.StartInvoke(this, null, methodName, delay, -1f);

    /// <summary>Calls the action first after a delay, then every interval.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) => OwnRoutines.StartInvoke(this, action, null, delay, interval);

    public void InvokeRepeating(string methodName, float delay, float interval) => OwnRoutines.StartInvoke(this, null, methodName, delay, interval);

    public void CancelInvoke() => OwnRoutines.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => OwnRoutines.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => OwnRoutines.IsInvoking(this, methodName);

    /// <summary>Calls a public or private parameterless method by name on every script of this object (animation events use it).</summary>
    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);
}

[Flags]
internal enum ScriptCallbacks
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, Update = 8, LateUpdate = 16, OnDisable = 32, OnDestroy = 64,
    OnTriggerEnter = 128, OnTriggerExit = 256, OnAnimatorIK = 512, OnApplicationPause = 1024,
}
