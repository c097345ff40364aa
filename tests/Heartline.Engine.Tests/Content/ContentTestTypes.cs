/*
 * Gives content loading one field of many shapes to fill: scalars, vectors, collections, nested
 * values and references to objects or assets. CtEverything gathers these on a behaviour, while
 * CtSettings and CtOtherSettings are two distinct asset types. The types hold data and almost no
 * logic, so a test reads the fields back after a load and compares them with the initial values
 * set here.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Content;

// Types that the content tests' files name. Prefixed so that no other test type shares a simple name.

public enum CtMood { Calm, Happy, Angry }

[Serializable]
public class CtBand
{
    public int min;
    public int max;
    public Transform? anchor;
    /// <summary>
    /// Starts as an empty list, so constructing a band ends here; a field initialised with a new
    /// CtBand would recurse without end.
    /// </summary>
    public List<CtBand> inner = new();
}

[Serializable]
public struct CtPoint
{
    public int x;
    public float y;
}

public sealed class CtEverything : ScriptBehaviour
{
    public int count;
    public float speed = 1f;
    public double precise;
    public long big;
    public byte small;
    public bool flag;
    public string label = "";
    public CtMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color32 tint;
    public Color32 tint2;
    public int? maybe;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public CtBand band = new();
    public List<CtBand> bands = new();
    public CtPoint point;
    public CtPoint[] points = Array.Empty<CtPoint>();
    public GameObject? other;
    public Transform? otherT;
    public CtMarker? marker;
    public Component? anyComponent;
    public List<Transform> path = new();
    public CtMarker[] markers = Array.Empty<CtMarker>();
    public GameObject? prefab;
    public CtMarker? prefabMarker;
    public CtSettings? settings;
#pragma warning disable CS0649 // only content sets it, through [SerializeField]
    [SerializeField] private int secret;
#pragma warning restore CS0649
    /// <summary>
    /// Private and without SerializeField, unlike secret, so the two form a contrasting pair read
    /// through the properties below.
    /// </summary>
    private int notContent = 0;
    public CtPlain plain = new();
    public Dictionary<string, int> table = new();
    /// <summary>
    /// The nonzero start makes an overwrite visible: a reset to 0 would differ from 7.
    /// </summary>
    [NonSerialized] public int runtime = 7;

    public int Secret => secret;
    public int NotContent => notContent;
}

/// <summary>
/// Carries no Serializable attribute, unlike CtBand.
/// </summary>
public class CtPlain
{
    public int x;
}

public sealed class CtMarker : ScriptBehaviour
{
    public int id;
    public CtMarker? next;
}

public sealed class CtSettings : ScriptableAsset
{
    public int level;
    public List<int> goals = new();
    public CtBand band = new();
    public GameObject? thing;
    [NonSerialized] public int loadedCalls;

    /// <summary>
    /// Counts calls instead of setting a flag, so two calls leave 2 and a repeated load callback
    /// shows.
    /// </summary>
    protected internal override void OnLoaded() => loadedCalls++;
}

public sealed class CtOtherSettings : ScriptableAsset
{
    public string title = "";
}
