using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Draws a progress fill that the game scales freely along x (money past the maximum, or below zero) within
/// its frame: the children of this object, laid out for a full bar at the authored x scale, are squeezed so
/// the visible fill stays between empty and full. A change of the amount flashes the fill and pops the sign.
/// </summary>
public class BarFill : ScriptBehaviour
{
    /// <summary>The fill's colour and its flash colour.</summary>
    public MeshRenderer? fill;
    public Color32 flashColor = new(255, 255, 255, 255);
    [Range(0, 60)]
    public float flashTime = 0.3f;
    /// <summary>The sign popped on a change (the whole bar).</summary>
    public FaceCamera? sign;

    /// <summary>
    /// The x scale of a full bar. Given in content, because the bar's owner may already have scaled it by the
    /// time this wakes; 0 takes the scale found at wake.
    /// </summary>
    public float fullWidth;
    [NonSerialized] private float lastWidth = float.NaN;
    [NonSerialized] private Color32 baseColor;
    [NonSerialized] private float flashLeft;
    [NonSerialized] private Transform[] parts = [];
    [NonSerialized] private float[] partX = [];
    [NonSerialized] private float[] partWidth = [];

    protected override void Awake()
    {
        var me = Transform;
        if (fullWidth <= 0f) fullWidth = me.LocalScale.X;
        int n = me.ChildCount;
        parts = new Transform[n];
        partX = new float[n];
        partWidth = new float[n];
        for (int i = 0; i < n; i++)
        {
            parts[i] = me.GetChild(i);
            partX[i] = parts[i].LocalPosition.X;
            partWidth[i] = parts[i].LocalScale.X;
        }
        if (fill != null) baseColor = fill.color;
    }

    /// <summary>The share of the bar shown for an x scale: 0 to 1.</summary>
    public static float Shown(float width, float fullWidth) =>
        fullWidth <= 0f ? 0f : Mathf.Clamp01(width / fullWidth);

    protected override void LateUpdate()
    {
        float width = Transform.LocalScale.X;
        if (width != lastWidth)
        {
            if (!float.IsNaN(lastWidth))
            {
                flashLeft = flashTime;
                if (sign != null) sign.Pop();
            }
            lastWidth = width;
            // Children sit in this object's space, so undo its scale and apply the clamped one instead.
            float shown = Shown(width, fullWidth) * fullWidth;
            float k = MathF.Abs(width) < 1e-6f ? 0f : shown / width;
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                if (p == null) continue;
                var pos = p.LocalPosition;
                pos.X = partX[i] * k;
                p.LocalPosition = pos;
                var sc = p.LocalScale;
                sc.X = partWidth[i] * k;
                p.LocalScale = sc;
            }
        }
        if (fill != null && flashLeft > 0f)
        {
            flashLeft -= Time.DeltaTime;
            float t = Mathf.Clamp01(flashLeft / flashTime);
            fill.color = Color32.Lerp(baseColor, flashColor, t);
        }
    }
}
