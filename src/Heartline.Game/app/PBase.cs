using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Scene-script base whose wake, first frame and destroy go to overridable hooks.</summary>
public abstract class PBase : ScriptBehaviour
{
    protected override void Awake() => SuperAwake();

    protected override void Start() => SuperStart();

    protected override void OnDestroy() => SuperDestroy();

    protected virtual void SuperAwake() { }

    protected virtual void SuperStart() { }

    protected virtual void SuperDestroy() { }
}
