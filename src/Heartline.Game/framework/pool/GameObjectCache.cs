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
        var copy = cacheList.Count > 0 ? cacheList.Dequeue() : NewCopy(temp);
        if (SelfActive) copy.SetActive(true);
        list.Add(copy);
        return copy;
    }

    /// <summary>Makes copies ahead (switched off, waiting), so handing them out during play copies nothing.</summary>
    public void Prewarm(int count)
    {
        if (temp == null) return;
        for (int i = cacheList.Count; i < count; i++) cacheList.Enqueue(NewCopy(temp));
        // the lists grow once here rather than at the first busy moment
        if (list.Capacity < count) list.Capacity = count;
    }

    private GameObject NewCopy(GameObject template)
    {
        var copy = EngineObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        copy.Name = template.Name;
        if (SelfRecycle) copy.GetComponent<GameObjectRecycle>()!.cache = this;
        ParticleSystem.ReserveAll(copy);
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
