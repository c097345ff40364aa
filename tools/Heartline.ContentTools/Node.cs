/*
 * Builds a tree of objects in memory and writes it as indented JSON text. Callers create Nodes,
 * attach components with Comp and children with Add, then call WritePrefab, which wraps the root's
 * recursive Write and saves the file. Json turns single values into text and is used both when a
 * component is added and when the tree is written. Values equal to their default are left out, so
 * a reader must assume the same defaults.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Heartline.ContentTools;

/// <summary>An object of a content file under construction, written out in the content JSON format.</summary>
public sealed class Node
{
    /// <summary>
    /// Ref finds objects by a path of names, so renaming a node means changing the Refs that pass
    /// through it.
    /// </summary>
    public string Name;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public bool Active = true;
    public string? Tag;
    /// <summary>
    /// Field values are held as finished JSON text, so Write only has to join them, in the order
    /// they were added.
    /// </summary>
    public readonly List<(string Type, List<(string Key, string Json)> Fields)> Components = new();
    public readonly List<Node> Children = new();
    /// <summary>When set, this node is a nested prefab instance of that resource.</summary>
    public string? Prefab;

    /// <summary>
    /// Scale is nullable because a default Vector3 is all zeros; null keeps the field's value of
    /// one.
    /// </summary>
    public Node(string name, Vector3 position = default, Vector3 rotation = default, Vector3? scale = null)
    {
        Name = name; Position = position; Rotation = rotation;
        if (scale is { } s) Scale = s;
    }

    /// <summary>
    /// Returns the child, not this node, so chained calls go down the tree, whereas Comp stays on
    /// the same node.
    /// </summary>
    public Node Add(Node child) { Children.Add(child); return child; }

    /// <summary>
    /// Values are converted at once: an unsupported type throws here, and later changes to a passed
    /// object are not seen.
    /// </summary>
    public Node Comp(string type, params (string Key, object Value)[] fields)
    {
        Components.Add((type, fields.Select(f => (f.Key, Json.Value(f.Value))).ToList()));
        return this;
    }

    /// <summary>A shape drawn with one material colour.</summary>
    public static Node Shape(string name, string mesh, string colour, Vector3 position, Vector3 scale, Vector3 rotation = default,
        float gloss = 0.2f, bool shadow = true)
    {
        // Cylinders and capsules are 2 tall in the renderer; the models are written in unit heights.
        if (mesh is "Cylinder" or "Capsule") scale.Y *= 0.5f;
        // A cylinder asked for at height 3 arrives here with scale.Y 1.5, which the renderer's 2
        // units bring back to 3.
        var n = new Node(name, position, rotation, scale);
        var fields = new List<(string, object)> { ("mesh", mesh), ("color", colour) };
        // A missing gloss stands for 0.2, so this number and the parameter's default must change
        // together.
        if (MathF.Abs(gloss - 0.2f) > 1e-4f) fields.Add(("gloss", gloss));
        if (!shadow) fields.Add(("castShadow", false));
        n.Comp("MeshRenderer", fields.ToArray());
        return n;
    }

    /// <summary>
    /// Ends without a line break, leaving the comma or newline to the caller. A node placed among
    /// its own descendants would recurse without end.
    /// </summary>
    public void Write(StringBuilder sb, int indent)
    {
        string pad = new(' ', indent);
        sb.Append(pad).Append('{');
        if (Prefab is not null) sb.Append($" \"prefab\": {Json.Str(Prefab)},");
        // The name is written unconditionally, so the prefab part can end with a comma and each
        // later part can begin with one.
        sb.Append($" \"name\": {Json.Str(Name)}");
        if (!Active) sb.Append(", \"active\": false");
        if (Tag is not null) sb.Append($", \"tag\": {Json.Str(Tag)}");
        // The test is on the unrounded value, so an offset of 0.00001 is still written, as [0, 0,
        // 0].
        if (Position != Vector3.Zero) sb.Append($", \"position\": {Json.Vec(Position)}");
        if (Rotation != Vector3.Zero) sb.Append($", \"rotation\": {Json.Vec(Rotation)}");
        if (Scale != Vector3.One) sb.Append($", \"scale\": {Json.Vec(Scale)}");
        if (Components.Count > 0)
        {
            sb.Append(",\n").Append(pad).Append("  \"components\": [");
            for (int i = 0; i < Components.Count; i++)
            {
                var (type, fields) = Components[i];
                sb.Append(i == 0 ? "\n" : ",\n").Append(pad).Append($"    {{ \"type\": {Json.Str(type)}");
                if (fields.Count > 0)
                {
                    sb.Append(", \"fields\": { ");
                    sb.Append(string.Join(", ", fields.Select(f => $"{Json.Str(f.Key)}: {f.Json}")));
                    sb.Append(" }");
                }
                sb.Append(" }");
            }
            sb.Append('\n').Append(pad).Append("  ]");
        }
        if (Children.Count > 0)
        {
            sb.Append(",\n").Append(pad).Append("  \"children\": [\n");
            for (int i = 0; i < Children.Count; i++)
            {
                Children[i].Write(sb, indent + 4);
                sb.Append(i + 1 < Children.Count ? ",\n" : "\n");
            }
            sb.Append(pad).Append("  ]");
        }
        sb.Append(" }");
    }

    public static void WritePrefab(string path, Node root)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"kind\": \"prefab\",\n  \"root\":\n");
        root.Write(sb, 2);
        sb.Append("\n}\n");
        // The path needs a folder part; a bare file name gives an empty one, which CreateDirectory
        // rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, sb.ToString());
    }
}

/// <summary>A reference to another object of the same file, by its path of names.</summary>
public sealed record Ref(string Path, string? Component = null);

/// <summary>A reference to another resource.</summary>
public sealed record AssetRef(string Path);

/// <summary>A value written as it stands.</summary>
public sealed record RawJson(string Text);

public static class Json
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Keeps at most four decimals and a point in any culture: 1.23456 becomes 1.2346 and 2 stays
    /// 2.
    /// </summary>
    public static string Num(float v)
    {
        var r = MathF.Round(v, 4);
        // Rounding -0.00001 gives -0, which equals 0 and is replaced here, so the text has no
        // stray minus sign.
        if (r == 0f) r = 0f; // no negative zero
        return r.ToString("0.####", Inv);
    }

    public static string Str(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    public static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    /// <summary>
    /// Lists match through IEnumerable&lt;object&gt;, which covers string[] but not int[] or
    /// float[]; those reach the throw. Doubles are narrowed to float first, and RawJson goes in
    /// unchecked, so its text must already be valid JSON.
    /// </summary>
    public static string Value(object v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        int i => i.ToString(Inv),
        float f => Num(f),
        double d => Num((float)d),
        string s => Str(s),
        Vector3 vec => Vec(vec),
        Vector2 v2 => $"[{Num(v2.X)}, {Num(v2.Y)}]",
        Ref r => r.Component is null ? $"{{ \"ref\": {Str(r.Path)} }}" : $"{{ \"ref\": {Str(r.Path)}, \"component\": {Str(r.Component)} }}",
        AssetRef a => $"{{ \"asset\": {Str(a.Path)} }}",
        RawJson raw => raw.Text,
        IEnumerable<object> list => "[" + string.Join(", ", list.Select(Value)) + "]",
        _ => throw new ArgumentException($"no JSON form for {v.GetType().Name}"),
    };
}
