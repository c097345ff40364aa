using System.Collections;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Returns its object to the pool it came from a fixed time after the object is switched on.</summary>
public class GameObjectRecycle : ScriptBehaviour
{
    public float RecycleTime = 10f;
    [NonSerialized] public GameObjectCache? cache;

    protected override void OnEnable()
    {
        if (cache != null) StartCoroutine(RecycleLater());
    }

    public void SetCache(GameObjectCache _cache) => cache = _cache;

    private IEnumerator RecycleLater()
    {
        yield return new WaitForSeconds(RecycleTime);
        cache?.Recycle(GameObject);
    }
}
