using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Returns its object to the pool it came from a fixed time after the object is switched on.</summary>
public class GameObjectRecycle : ScriptBehaviour
{
    [Range(0, 3600)]
    public float RecycleTime = 10f;
    [NonSerialized] public GameObjectCache? cache;

    // made with the copy (when the pool fills at level load), not when it first comes out
    private readonly Action recycle;

    public GameObjectRecycle() => recycle = RecycleNow;

    // a delayed call, not a routine: pooled objects come back on often, and a warm Invoke allocates nothing
    protected override void OnEnable()
    {
        if (cache == null) return;
        CancelInvoke();
        Invoke(recycle, RecycleTime);
    }

    public void SetCache(GameObjectCache _cache) => cache = _cache;

    private void RecycleNow() => cache?.Recycle(GameObject);
}
