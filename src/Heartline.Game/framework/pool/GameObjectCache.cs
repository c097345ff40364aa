using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A pool of copies of one template object: returned copies are reused first-in first-out,
/// the template is cloned only when none is waiting.
/// </summary>
public class GameObjectCache
{
    /// <summary>Copies handed out, in the order they were handed out.</summary>
    public List<GameObject> list = new();
    /// <summary>Returned copies, switched off, waiting for reuse.</summary>
    public Queue<GameObject> cacheList = new();
    public GameObject? temp;
    public bool SelfRecycle;

    public GameObjectCache() { }

    public GameObjectCache(GameObject go) => SetTemp(go);

    public void SetTemp(GameObject go)
    {
        temp = go;
        // Clones start switched off like the template, and the template itself shows nothing.
        go.SetActive(false);
        SelfRecycle = go.GetComponent<GameObjectRecycle>() != null;
    }

    public GameObject? Create(bool SelfActive)
    {
        if (temp == null) return null;
        GameObject copy;
        if (cacheList.Count > 0)
        {
            copy = cacheList.Dequeue();
        }
        else
        {
            copy = EngineObject.Instantiate(temp, temp.Transform.Position, temp.Transform.Rotation);
            copy.Name = temp.Name;
            if (SelfRecycle) copy.GetComponent<GameObjectRecycle>()!.cache = this;
        }
        if (SelfActive) copy.SetActive(true);
        list.Add(copy);
        return copy;
    }

    public void Recycle(GameObject go)
    {
        go.SetActive(false);
        list.Remove(go);
        cacheList.Enqueue(go);
    }

    public void Clear()
    {
        foreach (var go in list) EngineObject.Destroy(go);
        list.Clear();
        foreach (var go in cacheList) EngineObject.Destroy(go);
        cacheList.Clear();
        temp = null;
    }
}
