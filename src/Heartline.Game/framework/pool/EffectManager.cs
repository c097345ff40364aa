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
    public const int PrewarmCopies = 6;

    protected override void Awake()
    {
        Inst = this;
        money = MoneyEffect != null ? new GameObjectCache(MoneyEffect) : new GameObjectCache();
        ring = RingEffect != null ? new GameObjectCache(RingEffect) : new GameObjectCache();
        // effects overlap a few at a time; their copies are made with the level, not at the first pickups
        money.Prewarm(PrewarmCopies);
        ring.Prewarm(PrewarmCopies);
        if (MoneyEffect == null) Log.Warning($"EffectManager '{Name}': no MoneyEffect template set");
        if (RingEffect == null) Log.Warning($"EffectManager '{Name}': no RingEffect template set");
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
