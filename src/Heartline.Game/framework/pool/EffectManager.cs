using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The level's effect spawner: one pool per effect template.</summary>
public class EffectManager : ScriptBehaviour
{
    public GameObject? MoneyEffect;
    public GameObject? RingEffect;
    [NonSerialized] public GameObjectCache money = new();
    [NonSerialized] public GameObjectCache ring = new();

    public static EffectManager? Inst { get => PerWorld<EffectManager>.Current; set => PerWorld<EffectManager>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<EffectManager>.Register(world);
    public const int PrewarmCopies = 6;

    protected override void Awake()
    {
        // a manager without its templates would hand out nothing, and the level would show no money or ring
        // effects at all: that is broken content, said where it is rather than in a warning nobody reads
        if (MissingTemplates() is { } missing) throw new ContentException(Transform.Root.Name, PlaceIn(Transform.Root.GameObject), missing);
        Inst = this;
        money = new GameObjectCache(MoneyEffect!);
        ring = new GameObjectCache(RingEffect!);
        // effects overlap a few at a time; their copies are made with the level, not at the first pickups
        money.Prewarm(PrewarmCopies);
        ring.Prewarm(PrewarmCopies);
    }

    /// <summary>
    /// Checks every effect manager of a map template before it is made, so a map without its effect templates
    /// stops the load naming the map file and the manager's object.
    /// </summary>
    public static void CheckMap(GameObject map, string file)
    {
        foreach (var m in map.GetComponentsInChildren<EffectManager>(true))
            if (m.MissingTemplates() is { } missing) throw new ContentException(file, m.PlaceIn(map), missing);
    }

    /// <summary>What is wrong with this manager's templates, or null when both are set.</summary>
    public string? MissingTemplates()
    {
        if (MoneyEffect != null && RingEffect != null) return null;
        var which = MoneyEffect == null && RingEffect == null ? "MoneyEffect and RingEffect" : MoneyEffect == null ? "MoneyEffect" : "RingEffect";
        return $"the EffectManager has no {which} template (a reference to the effect object it copies)";
    }

    /// <summary>The manager's object as a path below the root, as content errors name places.</summary>
    public string PlaceIn(GameObject root)
    {
        var path = Name;
        for (var t = Transform.Parent; t != null && t != root.Transform; t = t.Parent) path = t.Name + "/" + path;
        return Transform == root.Transform ? "(root)" : path;
    }

    /// <summary>The copies are top-level objects, so they would outlive the level; they go with the manager.</summary>
    protected override void OnDestroy()
    {
        money.Clear();
        ring.Clear();
    }

    public static GameObject? GetMoneyEffect() => Inst == null ? null : Inst.money.Create(true);

    public static GameObject? GetRingEffect() => Inst == null ? null : Inst.ring.Create(true);
}
