/*
 * Turns a JSON prefab, scene or data asset into object templates or a ScriptableAsset through
 * LoadPrefab, LoadScene and LoadAsset. Each of them opens the document, checks its kind and
 * top-level keys, and works through a private reader made for that one file. BuildObject recurses
 * over children, nested prefabs and components and queues their field values in pendingFields;
 * ApplyPendingFields then sets them by reflection, so the JsonDocument must stay open until it
 * returns. Nested prefabs come from Resources.Load, and the per-thread loading list, which
 * LoadPrefab pushes to, exposes cycles and excess depth. PeekKind, NestedPrefabs and Claims look
 * into a file without building anything.
 */
using System.Collections;
using System.Collections.Frozen;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Heartline.Engine;

/// <summary>
/// Reads one JSON content file (prefab, scene or data asset) into templates. Objects and components are built
/// first, field values second, so a reference may point anywhere in the file. Every error names the file
/// and the place inside it, e.g. <c>root/children[2](Heart)/components[0](Imte_LoveValue).fields.value</c>.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// MaxDepth also bounds the recursion of BuildObject and ReadValue. A child object costs two
    /// JSON levels, its array and itself, so a prefab root at depth 2 leaves room for 127 levels of
    /// children below it.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// Must stay below JsonOptions: static fields initialise in text order, and above it this would
    /// copy an empty options value. Refusing duplicates matters because TryGetProperty returns the
    /// last of two equal keys and would silently drop the first.
    /// </summary>
    private static readonly JsonDocumentOptions StrictOptions = JsonOptions with { AllowDuplicateProperties = false };

    private static readonly string[] PrefabFileKeys = { "kind", "root" };
    private static readonly string[] SceneFileKeys = { "kind", "objects" };
    private static readonly string[] AssetFileKeys = { "kind", "type", "fields" };
    /// <summary>
    /// CheckKeys refuses a key that is not listed before its value is read, so a new object
    /// property needs an entry here and in NestedKeys as well as a case in ApplyObjectProperty.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] NestedKeys = { "prefab", "name", "active", "layer", "tag", "position", "rotation", "scale", "overrides", "components", "children" };
    private static readonly string[] ComponentKeys = { "type", "fields" };
    private static readonly string[] RefKeys = { "ref", "component" };
    /// <summary>
    /// "component" and "sprite" are both let through here; ReadAssetReference then decides by the
    /// field's type which of them applies and refuses the other.
    /// </summary>
    private static readonly string[] AssetRefKeys = { "asset", "component", "sprite" };

    /// <summary>
    /// Names that content written before a rename still uses: a type name or a resource path, mapped to the
    /// name it has now. The one place such aliases live, so old files load and new ones use the new name.
    /// </summary>
    private static readonly FrozenDictionary<string, string> FormerNames = new Dictionary<string, string>
    {
        ["Bitch"] = "Rival",
        ["Prefab/Character/Bitch"] = "Prefab/Character/Rival",
        ["Anim/Bitch/Bitch"] = "Anim/Rival/Rival",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The name content means today by a type name or resource path it gives.</summary>
    internal static string CurrentName(string name) => FormerNames.TryGetValue(name, out var now) ? now : name;

    /// <summary>A prefab being read; nesting it again from inside is a cycle.</summary>
    internal sealed class InProgress
    {
        /// <summary>
        /// Held in the form Path.GetFullPath gives, because LoadTemplate finds a prefab in progress
        /// by comparing these strings.
        /// </summary>
        public required string FullPath;
        public required string ResourcePath;
        /// <summary>
        /// Null until Attach records the first object without a parent. From then on an asset
        /// reference back to this prefab resolves to this same, still unfinished, object.
        /// </summary>
        public GameObject? Root;
    }

    // Prefabs this thread is reading, outermost first; nesting one again from inside is a cycle.
    [ThreadStatic] private static List<InProgress>? loadingHere;
    /// <summary>
    /// Created on first use in each thread, since an initialiser on a [ThreadStatic] field runs for
    /// one thread and leaves the others with null.
    /// </summary>
    private static List<InProgress> loading => loadingHere ??= new();
    private static System.Collections.Concurrent.ConcurrentDictionary<string, ((DateTime, long) stamp, string? kind)> kindCache => Resources.Store.kindCache;

    private readonly string file;
    private readonly bool isScene;
    /// <summary>
    /// False for data assets, which build no objects: ReadReference then refuses "ref" before
    /// ResolvePath could look for a root that is not there.
    /// </summary>
    private readonly bool allowRefs;
    private readonly InProgress? progress;
    /// <summary>
    /// Objects without a parent, in file order. A prefab has one, which its reference paths start
    /// from; a scene has one for each entry of "objects".
    /// </summary>
    private readonly List<GameObject> roots = new();
    /// <summary>
    /// The JsonElements point into the open JsonDocument, so this queue has to be worked off before
    /// the loader disposes it.
    /// </summary>
    private readonly List<(object target, JsonElement fields, string place)> pendingFields = new();
    // objects and components this file makes, nested prefabs' copies included
    private int parts;
    // components this file makes or overrides that check their own fields once all are set
    private readonly List<(ICheckedContent part, string place)> checkedParts = new();

    /// <summary>
    /// Objects and components one file may make, its nested prefabs' copies included. The largest shipped
    /// level makes about 6,300; prefabs that each nest several of the next would multiply without end.
    /// </summary>
    internal const int MaxParts = 100_000;

    /// <summary>How deep prefabs may nest inside each other; the shipped content nests three deep.</summary>
    internal const int MaxNestingDepth = 16;

    private ContentReader(string file, bool isScene, bool allowRefs, InProgress? progress)
    {
        this.file = file;
        this.isScene = isScene;
        this.allowRefs = allowRefs;
        this.progress = progress;
    }

    // ---- Entry points ----

    /// <summary>The file's top-level "kind", or null when it has none or is not valid JSON (the loaders then report why).</summary>
    internal static string? PeekKind(string fullPath)
    {
        (DateTime, long) stamp;
        try
        {
            var info = new FileInfo(fullPath);
            // FileInfo.Length throws for a missing file, hence the -1. It also gives a missing
            // file a stamp of its own, so the cached answer stops matching once the file appears.
            stamp = (info.LastWriteTimeUtc, info.Exists ? info.Length : -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // A hit needs the same write time and the same length. A null kind is cached as well, so
        // an unreadable file is not parsed again until it changes.
        if (kindCache.TryGetValue(fullPath, out var hit) && hit.stamp == stamp) return hit.kind;
        string? kind = null;
        try
        {
            var bytes = JsonText.Normalize(ContentFile.Read(fullPath, "", ContentFile.MaxJsonBytes), out _);
            var reader = new Utf8JsonReader(bytes.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
            {
                // Looks at top-level properties: Skip jumps over a whole object or array value, so
                // a "kind" inside it is not mistaken for the file's. For {"root": {"kind": "x"},
                // "kind": "prefab"} the loop passes "root" in one step and returns "prefab".
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool isKind = reader.ValueTextEquals("kind");
                    reader.Read();
                    // Stops at the first "kind", so the rest of the text is not parsed here and an
                    // error after it goes unnoticed until ParseFile reads the file. A kind that is
                    // not a string counts as null.
                    if (isKind) { kind = reader.TokenType == JsonTokenType.String ? reader.GetString() : null; break; }
                    reader.Skip();
                }
            }
        }
        // InvalidOperationException: the kind's text is not UTF-8; a refused file: loading the file says why
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ContentException) { kind = null; }
        // The stamp was taken before the read. If the file changed in between, the next call sees
        // a different stamp and reads again, where a stamp taken now could bind the old kind to
        // the new file.
        kindCache[fullPath] = (stamp, kind);
        return kind;
    }

    /// <summary>
    /// Lists the prefab paths a file names, without duplicates and in order of first appearance. It
    /// scans tokens at any depth and does not build objects. On an unreadable or malformed file it
    /// returns what it had found up to that point, possibly nothing.
    /// </summary>
    internal static List<string> NestedPrefabs(string fullPath)
    {
        var found = new List<string>();
        try
        {
            var bytes = JsonText.Normalize(ContentFile.Read(fullPath, "", ContentFile.MaxJsonBytes), out _);
            var reader = new Utf8JsonReader(bytes.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("prefab")) continue;
                // A "prefab" whose value is not a string is passed over, and so is an empty path.
                // The 'is var p' test matches whatever it is given and serves to name the mapped
                // path, so a former name and its current name in one file yield a single entry.
                if (reader.Read() && reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: > 0 } named && CurrentName(named) is var p && !found.Contains(p)) found.Add(p);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ContentException) { }
        return found;
    }

    /// <summary>
    /// Builds the whole object tree first and sets field values second, inside the span in which
    /// the prefab is listed in loading. The result is a template: nesting clones it, while asset
    /// references hand out the object itself.
    /// </summary>
    internal static GameObject LoadPrefab(string fullPath, string resourcePath)
    {
        using var doc = Open(fullPath, resourcePath, "prefab");
        var top = doc.RootElement;
        var progress = new InProgress { FullPath = Path.GetFullPath(fullPath), ResourcePath = resourcePath };
        var reader = new ContentReader(resourcePath, isScene: false, allowRefs: true, progress);
        reader.CheckKeys(top, "", PrefabFileKeys);
        if (!top.TryGetProperty("root", out var rootEl))
            throw reader.Err("", "a prefab needs \"root\": the object it makes");
        // Listed before anything is built, so that prefabs loaded from inside see this one. The
        // finally block must take it off again even after an error, or later loads on this thread
        // would report a cycle that is not there.
        loading.Add(progress);
        try
        {
            // Without a "name", a plain root takes the last segment of the resource path:
            // "Prefab/Character/Rival" gives "Rival". BuildObject does not pass this default on
            // when the root itself nests a prefab.
            var root = reader.BuildObject(rootEl, "root", null, Path.GetFileName(resourcePath));
            // Has to run while progress is still in loading, because a field of this prefab may
            // refer to the prefab by its asset path, which LoadTemplate answers from that entry.
            reader.ApplyPendingFields();
            return root;
        }
        finally { loading.Remove(progress); }
    }

    /// <summary>
    /// A scene adds no entry to loading, so it does not count as a nesting level, and a prefab
    /// cannot form a cycle through it.
    /// </summary>
    internal static SceneAsset LoadScene(string fullPath, string resourcePath)
    {
        using var doc = Open(fullPath, resourcePath, "scene");
        var top = doc.RootElement;
        var reader = new ContentReader(resourcePath, isScene: true, allowRefs: true, null);
        reader.CheckKeys(top, "", SceneFileKeys);
        if (!top.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw reader.Err("objects", "a scene needs \"objects\": an array of objects");
        int i = 0;
        foreach (var el in objects.EnumerateArray())
        {
            // PeekName runs before the element is checked, so that an error in it already carries
            // a readable place such as objects[2](Heart).
            reader.BuildObject(el, $"objects[{i}]({PeekName(el)})", null, null);
            i++;
        }
        // Waits until all roots exist, so a field in objects[0] can refer to an object in
        // objects[1].
        reader.ApplyPendingFields();
        var scene = new SceneAsset { Name = Path.GetFileName(resourcePath) };
        scene.Roots.AddRange(reader.roots);
        return scene;
    }

    /// <summary>
    /// Makes one ScriptableAsset. Fields are set at once instead of being queued, as there are no
    /// objects in the file that a value could be waiting for.
    /// </summary>
    internal static ScriptableAsset LoadAsset(string fullPath, string resourcePath)
    {
        using var doc = Open(fullPath, resourcePath, "asset");
        var top = doc.RootElement;
        var reader = new ContentReader(resourcePath, isScene: false, allowRefs: false, null);
        reader.CheckKeys(top, "", AssetFileKeys);
        if (!top.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw reader.Err("type", "a data asset needs \"type\": the name of its asset class");
        var type = TypeIndex.Find(CurrentName(typeEl.GetString()!), typeof(ScriptableAsset), out var error) ?? throw reader.Err("type", error);
        var asset = (ScriptableAsset)reader.Construct(type, "type");
        asset.Name = Path.GetFileName(resourcePath);
        if (top.TryGetProperty("fields", out var fields)) reader.ApplyFields(asset, fields, "fields");
        // Called after the name and the fields are set, so the asset's own code sees its authored
        // values and not the constructor's defaults.
        asset.OnLoaded();
        return asset;
    }

    /// <summary>Reads and parses a JSON content file of any kind; errors name 'file' and the line and column.</summary>
    internal static JsonDocument ParseFile(string fullPath, string file)
    {
        var text = JsonText.Normalize(ContentFile.Read(fullPath, file, ContentFile.MaxJsonBytes), out _);
        // Parsing does not verify the bytes inside strings; a bad one would surface later, as an
        // InvalidOperationException from GetString with no position. Looking first lets the error
        // give line and column.
        int bad = JsonText.FindInvalidUtf8(text.Span);
        if (bad >= 0)
        {
            var (line, column) = JsonText.Position(text.Span, bad);
            throw new ContentException(file, $"line {line}, column {column}", $"byte 0x{text.Span[bad]:X2} is not UTF-8 text; save the file as UTF-8");
        }
        // The caller owns the returned document and disposes it. The second, lenient parse below
        // happens after a failure, so a good file is parsed once.
        try { return JsonDocument.Parse(text, StrictOptions); }
        catch (JsonException e)
        {
            // a duplicate key is the one thing the strict pass refuses that the plain one reads: find where it is
            string? duplicate = null;
            try
            {
                using var lenient = JsonDocument.Parse(text, JsonOptions);
                duplicate = JsonText.FindDuplicateKey(lenient.RootElement, "");
            }
            catch (JsonException) { }
            if (duplicate is not null) throw new ContentException(file, duplicate, "duplicate key");
            var msg = e.Message;
            // The library appends its own zero-based position to the message. It is cut off
            // because the error already states the position, counted from one.
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", $"malformed JSON: {msg}");
        }
    }

    /// <summary>A loader's check that the file is of its kind: "this is a "prefab" file, not a clip".</summary>
    internal static void ExpectKind(string file, JsonElement top, string expectedKind)
    {
        if (top.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "", "a content file is a JSON object with a \"kind\"");
        if (!top.TryGetProperty("kind", out var kindEl) || kindEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "kind", $"missing \"kind\" (\"{expectedKind}\" for this file)");
        var kind = kindEl.GetString();
        // Compares with exact case. The article follows the first letter, "an asset" but "a
        // prefab", so expectedKind must not be empty. The found kind is clipped because it comes
        // from the file and could be very long.
        if (kind != expectedKind)
            throw new ContentException(file, "kind", $"this is a \"{JsonText.Clip(kind ?? "", 40)}\" file, not a{(expectedKind[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "n" : "")} {expectedKind}");
    }

    /// <summary>
    /// Whether a JSON loader making 'assetType' from files of 'kind' reads this file when 'requested' is asked for.
    /// A file whose kind cannot be read is claimed too, so that loading it says why in that file (instead of a
    /// dangling reference reported in the file that points at it).
    /// </summary>
    internal static bool Claims(string fullPath, Type requested, Type assetType, string kind, bool orAnyOf = false)
    {
        // The types must be related in one direction or the other; unrelated ones are turned down
        // without touching the file. The last line is stricter: a request for a mere base type of
        // assetType does not claim a file of another kind, even with orAnyOf.
        if (!requested.IsAssignableFrom(assetType) && !assetType.IsAssignableFrom(requested)) return false;
        var found = PeekKind(fullPath);
        if (found == kind || found is null) return true;
        // asked for exactly this type, a file of another kind (or a misspelt one): claim it so the error says so
        return orAnyOf && assetType.IsAssignableFrom(requested);
    }

    private static JsonDocument Open(string fullPath, string resourcePath, string expectedKind)
    {
        var doc = ParseFile(fullPath, resourcePath);
        // On success the document passes to the caller. When the kind is wrong the caller never
        // receives it, so it is disposed here.
        try { ExpectKind(resourcePath, doc.RootElement, expectedKind); }
        catch { doc.Dispose(); throw; }
        return doc;
    }

    // ---- Objects ----

    private static string PeekName(JsonElement el)
    {
        // Meant for error places, so it accepts any shape: "?" for something that is not an
        // object, then the name, then the last segment of the prefab path, then an empty string.
        // {"prefab": "Prefab/Character/Rival"} gives "Rival".
        if (el.ValueKind != JsonValueKind.Object) return "?";
        if (el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) return n.GetString()!;
        if (el.TryGetProperty("prefab", out var p) && p.ValueKind == JsonValueKind.String) return Path.GetFileName(p.GetString()!);
        return "";
    }

    /// <summary>
    /// Makes one object with its whole subtree and returns it; a null parent makes it a root.
    /// Components get their instances here, but their fields wait in pendingFields.
    /// </summary>
    private GameObject BuildObject(JsonElement e, string place, Transform? parent, string? defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Err(place, "expected an object");
        // Tested before CheckKeys, because an object with "prefab" has a different set of allowed
        // keys.
        if (e.TryGetProperty("prefab", out var prefabEl)) return BuildNested(e, prefabEl, place, parent);
        CheckKeys(e, place, ObjectKeys);
        Grow(1, place);
        var go = GameObject.CreateTemplate(ReadName(e, place) ?? defaultName ?? "GameObject");
        // Attached before components and children are built: a prefab nested further down may hold
        // an asset reference back to this one, and LoadTemplate can answer it once progress.Root
        // is set.
        Attach(go, parent);
        ApplyObjectProperties(go, e, place);
        if (e.TryGetProperty("components", out var comps)) BuildComponents(go, comps, place);
        if (e.TryGetProperty("children", out var children)) BuildChildren(go, children, place);
        return go;
    }

    private void Attach(GameObject go, Transform? parent)
    {
        if (parent is not null) go.Transform.SetParentRaw(parent);
        else
        {
            roots.Add(go);
            if (progress is not null && progress.Root is null) progress.Root = go;
        }
    }

    /// <summary>
    /// Places a copy of another prefab and then changes the copy, in a fixed order: object keys,
    /// overrides, added components, added children. The template is shared with other users, so
    /// nothing here may write to it.
    /// </summary>
    private GameObject BuildNested(JsonElement e, JsonElement prefabEl, string place, Transform? parent)
    {
        CheckKeys(e, place, NestedKeys);
        if (prefabEl.ValueKind != JsonValueKind.String) throw Err(place + ".prefab", "expected the prefab's resource path");
        var path = CurrentName(prefabEl.GetString()!);
        var template = LoadTemplate(path, place + ".prefab", nesting: true);
        // Counted on the template before cloning, so a file that goes over the limit stops before
        // the copy takes memory.
        Grow(CountParts(template.Transform), place);
        var go = Cloner.CloneAsTemplate(template);
        var name = ReadName(e, place);
        if (name is not null) go.Name = name;
        Attach(go, parent);
        ApplyObjectProperties(go, e, place);
        // Runs before this entry's own components and children are added, so override paths are
        // looked up among the prefab's objects and not among those this file puts on top.
        if (e.TryGetProperty("overrides", out var overrides)) ApplyOverrides(go, path, overrides, place + ".overrides");
        if (e.TryGetProperty("components", out var comps)) BuildComponents(go, comps, place);
        if (e.TryGetProperty("children", out var children)) BuildChildren(go, children, place);
        return go;
    }

    /// <summary>A prefab template by resource path, for nesting (cycles are errors) or as a referenced asset.</summary>
    private GameObject LoadTemplate(string path, string place, bool nesting)
    {
        var full = Resources.FindFile(path, typeof(GameObject), out _);
        if (full is null) throw Err(place, $"no prefab '{path}'");
        // The same normal form as InProgress.FullPath; without it, one file reached by two
        // spellings would slip past the cycle search.
        full = Path.GetFullPath(full);
        int at = loading.FindIndex(p => p.FullPath == full);
        // With 16 prefabs open, nesting a 17th is refused. Asset references are exempt from this
        // test, and a prefab that is already open gets the cycle message below instead.
        if (at < 0 && nesting && loading.Count >= MaxNestingDepth)
            throw Err(place, $"prefabs nest more than {MaxNestingDepth} deep here ({string.Join(" -> ", loading.ConvertAll(p => p.ResourcePath))} -> {path})");
        if (at >= 0)
        {
            if (!nesting && loading[at].Root is { } partial) return partial; // the prefab refers to a prefab being built: same template
            var chain = new List<string>();
            // The chain starts at the repeated prefab, leaving out those that merely led to it.
            // With A, B, C open and C nesting B, the message reads "B -> C -> B".
            for (int i = at; i < loading.Count; i++) chain.Add(loading[i].ResourcePath);
            chain.Add(path);
            throw Err(place, $"nested prefab cycle: {string.Join(" -> ", chain)}");
        }
        return Resources.Load<GameObject>(path) ?? throw Err(place, $"no prefab '{path}'");
    }

    private void ApplyObjectProperties(GameObject go, JsonElement e, string place)
    {
        // Structural keys such as "components" come through here too. The false returned for them
        // can be ignored, because CheckKeys has already refused keys that are not allowed.
        foreach (var p in e.EnumerateObject())
            ApplyObjectProperty(go, p.Name, p.Value, $"{place}.{p.Name}");
    }

    /// <summary>Sets one object-level key; returns false for keys that are not object properties.</summary>
    private bool ApplyObjectProperty(GameObject go, string key, JsonElement v, string place)
    {
        // Shared by an object's own keys and by overrides. Values go through ReadValue, which
        // throws on null for a value type, so the unboxing casts below cannot meet a null.
        switch (key)
        {
            case "name":
                go.Name = ReadNameValue(v, place);
                return true;
            case "active":
                go.activeSelf = (bool)ReadValue(v, typeof(bool), place)!;
                return true;
            case "layer":
                var layer = (int)ReadValue(v, typeof(int), place)!;
                if (layer < 0 || layer > 31) throw Err(place, $"layer {layer} is outside 0..31");
                go.Layer = layer;
                return true;
            case "tag":
                // A null tag is legal in the file, since string is a reference type, and turns
                // into "Untagged".
                go.Tag = (string?)ReadValue(v, typeof(string), place) ?? "Untagged";
                return true;
            case "position":
                go.Transform.LocalPosition = Within((Vector3)ReadValue(v, typeof(Vector3), place)!, MaxPosition, place);
                return true;
            case "rotation":
                go.Transform.LocalRotation = (Quaternion)ReadValue(v, typeof(Quaternion), place)!;
                return true;
            case "scale":
                // A single number scales all three axes: 2 becomes [2, 2, 2].
                go.Transform.LocalScale = Within(v.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)ReadValue(v, typeof(float), place)!)
                    : (Vector3)ReadValue(v, typeof(Vector3), place)!, MaxScale, place);
                return true;
            default:
                return false;
        }
    }

    // Far beyond any level, and small enough that physics and drawing stay sound.
    private const float MaxPosition = 100_000f;
    private const float MaxScale = 1_000f;

    /// <summary>
    /// Passes the vector through when each part is within plus or minus limit, the limit itself
    /// included. NaN would slip through these comparisons, but ReadFloats and ReadNumber have
    /// refused non-finite values by then.
    /// </summary>
    private Vector3 Within(Vector3 v, float limit, string place)
    {
        if (MathF.Abs(v.X) > limit || MathF.Abs(v.Y) > limit || MathF.Abs(v.Z) > limit)
            throw Err(place, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}] lies outside ±{limit}"));
        return v;
    }

    /// <summary>
    /// Null means the key is absent, which lets the caller fall back to a default name. A key that
    /// is present but null is an error, because ReadNameValue insists on a string.
    /// </summary>
    private string? ReadName(JsonElement e, string place) =>
        e.TryGetProperty("name", out var n) ? ReadNameValue(n, place + ".name") : null;

    private string ReadNameValue(JsonElement n, string place)
    {
        if (n.ValueKind != JsonValueKind.String) throw Err(place, "expected a string");
        var name = n.GetString()!;
        if (name.Contains('/')) throw Err(place, $"object names cannot contain '/' ('{name}'): paths use it");
        return name;
    }

    /// <summary>
    /// Creates and adds the components but leaves their values to ApplyPendingFields. Overrides
    /// call it too, to add components to an object inside a nested prefab.
    /// </summary>
    private void BuildComponents(GameObject go, JsonElement comps, string place)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw Err(place + ".components", "expected an array of components");
        int i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            // Worked out before the element is validated so that the place can show it; an
            // unreadable type leaves it empty, and the checks below then report the cause.
            string typeName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : "";
            var cp = $"{place}/components[{i}]({typeName})";
            i++;
            if (c.ValueKind != JsonValueKind.Object) throw Err(cp, "expected an object with \"type\" and \"fields\"");
            CheckKeys(c, cp, ComponentKeys);
            if (typeName.Length == 0) throw Err(cp + ".type", "a component needs \"type\": its class name");
            var type = FindComponentType(typeName, cp + ".type");
            if (type == typeof(Transform)) throw Err(cp + ".type", "every object has a Transform; set \"position\", \"rotation\" and \"scale\" on the object");
            Grow(1, cp);
            var component = (Component)Construct(type, cp + ".type");
            go.AddComponentSilently(component);
            // Registered whether or not the entry has "fields", since a component left at its
            // defaults may break its own rules as well.
            if (component is ICheckedContent check) checkedParts.Add((check, cp));
            if (c.TryGetProperty("fields", out var fields)) pendingFields.Add((component, fields, cp + ".fields"));
        }
    }

    private void BuildChildren(GameObject go, JsonElement children, string place)
    {
        if (children.ValueKind != JsonValueKind.Array) throw Err(place + ".children", "expected an array of objects");
        int i = 0;
        foreach (var child in children.EnumerateArray())
        {
            // The child attaches itself to go.Transform through Attach. It gets no default name,
            // so an unnamed plain child is called "GameObject".
            BuildObject(child, $"{place}/children[{i}]({PeekName(child)})", go.Transform, null);
            i++;
        }
    }

    /// <summary>
    /// Each key is an object path inside the instance, with "" for the instance itself. For
    /// {"Heart": {"active": false, "Imte_LoveValue": {"value": 3}}} the active flag is set at once,
    /// while "value" is queued until the file's objects are built.
    /// </summary>
    private void ApplyOverrides(GameObject instance, string prefabPath, JsonElement overrides, string place)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw Err(place, "expected an object: { objectPath: { ComponentType: { field: value } } }");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in overrides.EnumerateObject())
        {
            var ep = $"{place}[\"{entry.Name}\"]";
            if (!seen.Add(entry.Name)) throw Err(ep, "duplicate key");
            var target = entry.Name.Length == 0 ? instance : instance.Transform.Find(entry.Name)?.GameObject;
            if (target is null) throw Err(ep, $"no object '{entry.Name}' in prefab '{prefabPath}'");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw Err(ep, "expected an object of component types (or object keys)");
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in entry.Value.EnumerateObject())
            {
                var kp = $"{ep}.{p.Name}";
                if (!keys.Add(p.Name)) throw Err(kp, "duplicate key");
                // Object keys are tried first, then "components" and "children"; whatever remains
                // is taken as a component type name. A component class named like an object key
                // could therefore not be overridden here.
                if (ApplyObjectProperty(target, p.Name, p.Value, kp)) continue;
                if (p.Name == "components") { BuildComponents(target, p.Value, ep); continue; }
                if (p.Name == "children") { BuildChildren(target, p.Value, ep); continue; }
                var type = FindComponentType(p.Name, kp);
                var component = FindComponent(target, type);
                if (component is null)
                    throw Err(kp, $"'{target.Name}' of prefab '{prefabPath}' has no {type.Name} to override; add one with \"components\"");
                if (component is Transform) throw Err(kp, "set \"position\", \"rotation\" and \"scale\" directly");
                // Applied later onto the cloned component, so fields the override does not mention
                // keep the values the prefab gave them.
                pendingFields.Add((component, p.Value, kp));
                // The check is repeated for the copy because new values may break a rule that the
                // prefab's own values kept.
                if (component is ICheckedContent check) checkedParts.Add((check, kp));
            }
        }
    }

    private static Component? FindComponent(GameObject go, Type type)
    {
        // An exact type match comes first, so a derived component listed earlier is not taken for
        // its base class. GetComponent is the fallback, and with several of the same type the
        // first one wins.
        foreach (var c in go.components) if (c.GetType() == type) return c;
        return go.GetComponent(type);
    }

    private Type FindComponentType(string name, string place) =>
        TypeIndex.Find(CurrentName(name), typeof(Component), out var error) ?? throw Err(place, error);

    /// <summary>
    /// Also runs private constructors, so a class need not expose one. A struct comes back boxed,
    /// and ApplyFields fills that same box.
    /// </summary>
    private object Construct(Type type, string place)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw Err(place, $"{type.Name} has no parameterless constructor"); }
        catch (TargetInvocationException e) { throw Err(place, $"constructing {type.Name} failed: {e.InnerException?.Message}"); }
    }

    // ---- Field values ----

    private void ApplyPendingFields()
    {
        // Overrides and added components may append while earlier entries apply; index loop on purpose.
        for (int i = 0; i < pendingFields.Count; i++)
        {
            var (target, fields, place) = pendingFields[i];
            ApplyFields(target, fields, place);
        }
        pendingFields.Clear();
        // Runs after all fields are set, because a component may judge several of its values
        // together. The first problem ends the load.
        foreach (var (part, place) in checkedParts)
            if (part.ContentProblem() is { } problem) throw Err(place, problem);
        checkedParts.Clear();
    }

    private void ApplyFields(object target, JsonElement fields, string place)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Err(place, "expected an object of field values");
        // The two arrays run in parallel: names[i] is the name content uses for the field all[i].
        // A field with a content name of its own is therefore not found under its C# name.
        var all = Cloner.SerializedFields(target.GetType());
        var names = Cloner.ContentNames(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in fields.EnumerateObject())
        {
            var fp = $"{place}.{p.Name}";
            if (!seen.Add(p.Name)) throw Err(fp, "duplicate key");
            FieldInfo? field = null;
            for (int i = 0; i < all.Length; i++) if (names[i] == p.Name) { field = all[i]; break; }
            if (field is null)
            {
                if (WhyNotAuthored(target.GetType(), p.Name) is { } why) throw Err(fp, why);
                throw Err(fp, $"unknown field '{p.Name}' on {target.GetType().Name}" +
                    (names.Length > 0 ? $" (fields: {string.Join(", ", names)})" : " (it has no authored fields)"));
            }
            var value = ReadValue(p.Value, field.FieldType, fp);
            // Checked after conversion and before SetValue, so an out-of-range value never reaches
            // the object.
            if (RangeOf(field) is { } range) CheckRange(value, range, fp);
            // For a struct record, target is the box made by Construct, so the write lands in the
            // object that ReadValue returns. Fields the file leaves out keep what they had.
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Fields without the attribute are stored too, as null, which spares the reflection lookup
    /// next time. The cache is shared by all readers, so it must allow use from several threads.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, RangeAttribute?> ranges = new();

    private static RangeAttribute? RangeOf(FieldInfo field) => ranges.GetOrAdd(field, f => f.GetCustomAttribute<RangeAttribute>());

    /// <summary>
    /// Checks a vector part by part and a number as a double. Null passes, and so does a value that
    /// is not numeric, such as a string or a list.
    /// </summary>
    private void CheckRange(object? value, RangeAttribute range, string place)
    {
        switch (value)
        {
            case Vector2 v: Within(v.X, "[0]"); Within(v.Y, "[1]"); break;
            case Vector3 v: Within(v.X, "[0]"); Within(v.Y, "[1]"); Within(v.Z, "[2]"); break;
            case float f: Within(f, ""); break;
            case null: break;
            default:
                // SByte to Decimal is the unbroken run of numeric type codes, which leaves out
                // bool, char, DateTime and string. An enum reports the code of its underlying type
                // and is compared by its number.
                if (value is IConvertible c && Type.GetTypeCode(value.GetType()) is >= TypeCode.SByte and <= TypeCode.Decimal)
                    Within(c.ToDouble(System.Globalization.CultureInfo.InvariantCulture), "");
                break;
        }

        void Within(double d, string part)
        {
            // Both ends are allowed. Written as a test for being inside, it makes a NaN fail
            // instead of pass.
            if (d >= range.Min && d <= range.Max) return;
            // a float shows as it was written, not with the digits of its double
            var shown = value is int or long ? d.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : ((float)d).ToString(System.Globalization.CultureInfo.InvariantCulture);
            throw Err(place + part, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{shown} lies outside {range.Min}..{range.Max}"));
        }
    }

    /// <summary>Why a field that exists is not content, for a clearer message than "unknown field".</summary>
    private static string? WhyNotAuthored(Type type, string name)
    {
        // Climbs the base classes one at a time with DeclaredOnly, because a lookup on the derived
        // type does not return private fields of its bases. Null means there is no such field or
        // no reason to give, and the caller then reports an unknown field.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            if ((f.Attributes & FieldAttributes.NotSerialized) != 0) return $"field '{name}' of {type.Name} is [NonSerialized]: it is not content";
            if (f.IsInitOnly) return $"field '{name}' of {type.Name} is readonly: it is not content";
            if (!Cloner.IsAuthorableType(f.FieldType))
                return $"field '{name}' of {type.Name} holds a {f.FieldType.Name}, which is not content" +
                       (f.FieldType.IsClass && !f.FieldType.IsGenericType ? $" (mark {f.FieldType.Name} [Serializable] to author it as a record)" : "");
            if (f.GetCustomAttribute<SerializeFieldAttribute>()?.ContentName is { } known) return $"field '{name}' of {type.Name} is authored as '{known}'";
            if (!f.IsPublic) return $"field '{name}' of {type.Name} is private: mark it [SerializeField] to author it";
            return null;
        }
        return null;
    }

    /// <summary>
    /// Converts one JSON value to the type t, chosen by the field and not by the JSON. Arrays,
    /// lists and records recurse, each lengthening place, so an error deep inside names its exact
    /// spot.
    /// </summary>
    private object? ReadValue(JsonElement v, Type t, string place)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // An int field refuses null, while an int? or a reference field accepts it.
            if (t.IsValueType && underlying is null) throw Err(place, $"null is not a {Describe(t)}");
            return null;
        }
        // Continues with the inner type; reflection can store the resulting boxed int in an int?
        // field.
        if (underlying is not null) t = underlying;

        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(place, "a string", v);
        if (t == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(place, "true or false", v),
            };
        if (t.IsEnum) return ReadEnum(v, t, place);
        // IsPrimitive also covers char and the pointer-sized integers, which ReadNumber refuses.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, place);
        if (t == typeof(Vector2)) { var f = ReadFloats(v, 2, 2, place, "[x, y]"); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = ReadFloats(v, 3, 3, place, "[x, y, z]"); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = ReadFloats(v, 4, 4, place, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) { var f = ReadFloats(v, 3, 3, place, "Euler degrees [x, y, z]"); return Quat.Euler(f[0], f[1], f[2]); }
        if (t == typeof(Color32)) return ReadColor(v, place);
        // Arrays with more than one dimension do not match and end at the error at the bottom.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw Expected(place, $"an array of {Describe(et)}", v);
            // Builds a fresh array, so an override replaces the prefab's array whole and does not
            // merge with it. The same goes for lists.
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray()) { arr.SetValue(ReadValue(item, et, $"{place}[{i}]"), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Expected(place, $"an array of {Describe(et)}", v);
            // The argument is a capacity, not a count: the list starts empty, hence Add where the
            // array uses an index.
            var list = (IList)Activator.CreateInstance(t, v.GetArrayLength())!;
            int i = 0;
            foreach (var item in v.EnumerateArray()) { list.Add(ReadValue(item, et, $"{place}[{i}]")); i++; }
            return list;
        }
        // Comes before the record case, so an engine object is looked up as a reference and not
        // constructed from inline fields.
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(v, t, place);
        if (IsStructRecord(t) || Cloner.IsRecordType(t))
        {
            if (v.ValueKind != JsonValueKind.Object) throw Expected(place, $"an object with the fields of {t.Name}", v);
            // Starts from a newly constructed record. An override that names one field of a record
            // thus puts the others back to their constructor values, not to the prefab's.
            var record = Construct(t, place);
            ApplyFields(record, v, place);
            return record;
        }
        if (t.IsClass && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out _))
            return ReadAssetReference(v, t, place);
        throw Err(place, $"fields of type {Describe(t)} cannot be set from content");
    }

    private static bool IsStructRecord(Type t) =>
        t.IsValueType && !t.IsPrimitive && !t.IsEnum && (t.Attributes & TypeAttributes.Serializable) != 0 && t.Namespace != "System.Numerics";

    private object ReadNumber(JsonElement v, Type t, string place)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(place, $"a number ({Describe(t)})", v);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            double d = v.GetDouble();
            // Refuses a value that would turn into infinity when narrowed: 1e39 fits a double but
            // not a float.
            if (!double.IsFinite(d) || (t == typeof(float) && Math.Abs(d) > float.MaxValue))
                throw Err(place, $"{Show(v)} is too large for a {Describe(t)}");
            if (t == typeof(double)) return d;
            if (t == typeof(decimal))
            {
                // Read again from the JSON text and not converted from d, which would carry over
                // the rounding of the double.
                if (!v.TryGetDecimal(out var exact)) throw Err(place, $"{Show(v)} is too large for a decimal");
                return exact;
            }
            return (float)d;
        }
        if (t == typeof(char) || t == typeof(IntPtr) || t == typeof(UIntPtr)) throw Err(place, $"fields of type {Describe(t)} cannot be set from content");
        // Going through decimal covers the full range of long and ulong exactly and judges the
        // value, not its spelling: 3.0 and 1e2 pass as whole numbers, 2.5 does not.
        if (!v.TryGetDecimal(out var m) || m != decimal.Truncate(m))
            throw Err(place, $"expected a whole number ({Describe(t)}), got {v.GetRawText()}");
        try
        {
            // Each arm boxes its own type, which the field needs. 300 for a byte throws
            // OverflowException, caught below and reported as out of range.
            return Type.GetTypeCode(t) switch
            {
                TypeCode.Int32 => (object)checked((int)m),
                TypeCode.Int64 => checked((long)m),
                TypeCode.Int16 => checked((short)m),
                TypeCode.Byte => checked((byte)m),
                TypeCode.SByte => checked((sbyte)m),
                TypeCode.UInt16 => checked((ushort)m),
                TypeCode.UInt32 => checked((uint)m),
                TypeCode.UInt64 => checked((ulong)m),
                _ => throw Err(place, $"fields of type {Describe(t)} cannot be set from content"),
            };
        }
        catch (OverflowException) { throw Err(place, $"{v.GetRawText()} is out of range for {Describe(t)}"); }
    }

    private object ReadEnum(JsonElement v, Type t, string place)
    {
        var names = Enum.GetNames(t);
        if (v.ValueKind != JsonValueKind.String) throw Expected(place, $"a {t.Name} name (one of: {string.Join(", ", names)})", v);
        var text = v.GetString()!;
        bool valid = text.Length > 0;
        // Enum.TryParse also accepts numbers, so "3" would get through without this test of each
        // part against the exact names. "A, B" passes when both are names; "A," fails on its empty
        // last part.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            if (Array.IndexOf(names, part) < 0) { valid = false; break; }
        if (!valid || !Enum.TryParse(t, text, false, out var value))
            throw Err(place, $"unknown {t.Name} value '{text}' (one of: {string.Join(", ", names)})");
        return value!;
    }

    private float[] ReadFloats(JsonElement v, int min, int max, string place, string shape)
    {
        // The result has as many entries as the JSON array, which min and max keep within what the
        // caller indexes.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Expected(place, shape, v);
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected($"{place}[{i}]", "a number", item);
            var f = (float)item.GetDouble();
            // The cast turns a number beyond float range, such as 1e39, into infinity, which is
            // refused here.
            if (!float.IsFinite(f)) throw Err($"{place}[{i}]", $"{Show(item)} is too large for a float");
            result[i++] = f;
        }
        return result;
    }

    private Color32 ReadColor(JsonElement v, string place)
    {
        const string shape = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] with 0-255";
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.StartsWith('#') && Color32.TryParseHex(s, out var c)) return c;
            throw Err(place, $"expected {shape}, got \"{s}\"");
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 3 or > 4) throw Expected(place, shape, v);
        // Alpha starts at 255, so [10, 20, 30] gives an opaque colour and a fourth value
        // overwrites it.
        Span<byte> b = stackalloc byte[4] { 0, 0, 0, 255 };
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for a fraction such as 1.5.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n) || n < 0 || n > 255)
                throw Err($"{place}[{i}]", $"expected a whole number 0-255, got {item.GetRawText()}");
            b[i++] = (byte)n;
        }
        return new Color32(b[0], b[1], b[2], b[3]);
    }

    // ---- References ----

    private object? ReadReference(JsonElement v, Type t, string place)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Expected(place, $"{{\"ref\": path}} or {{\"asset\": path}} for a {t.Name}", v);
        // "ref" is looked for first. An element holding both "ref" and "asset" fails in CheckKeys,
        // since RefKeys does not list "asset".
        if (v.TryGetProperty("ref", out var refEl))
        {
            CheckKeys(v, place, RefKeys);
            if (!allowRefs) throw Err(place, "a data asset has no objects to refer to; use {\"asset\": path}");
            bool sceneObject = t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(EngineObject);
            if (!sceneObject) throw Err(place, $"a {t.Name} is not an object in this file; use {{\"asset\": path}}");
            if (refEl.ValueKind != JsonValueKind.String) throw Err(place + ".ref", "expected a path of object names");
            var path = refEl.GetString()!;
            // Reached while fields are being applied, when the file's objects exist, so the order
            // of objects in the file does not matter.
            var go = ResolvePath(path) ?? throw Err(place + ".ref", $"dangling reference: no object '{path}' in this file");
            return PickTarget(go, t, v, place, $"'{path}'");
        }
        if (v.TryGetProperty("asset", out _)) return ReadAssetReference(v, t, place);
        throw Err(place, $"expected {{\"ref\": path}} (an object in this file) or {{\"asset\": path}} (another resource) for a {t.Name}");
    }

    private object ReadAssetReference(JsonElement v, Type t, string place)
    {
        CheckKeys(v, place, AssetRefKeys);
        // GetProperty throws when the key is absent; both callers have already found "asset" in v.
        var assetEl = v.GetProperty("asset");
        if (assetEl.ValueKind != JsonValueKind.String) throw Err(place + ".asset", "expected a resource path");
        var path = CurrentName(assetEl.GetString()!);
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
        {
            // Yields the shared template itself, not a copy as in BuildNested. With nesting false,
            // a prefab still being built is a valid target and not a cycle.
            var template = LoadTemplate(path, place + ".asset", nesting: false);
            return PickTarget(template, t, v, place, $"prefab '{path}'");
        }
        if (v.TryGetProperty("component", out _)) throw Err(place + ".component", "\"component\" only applies to prefab references");
        if (v.TryGetProperty("sprite", out var spriteEl)) return ReadAtlasSprite(path, spriteEl, t, place);
        if (Resources.FindFile(path, t, out _) is null)
            throw Err(place + ".asset", $"dangling asset reference: no {t.Name} at '{path}'");
        return Resources.Load(path, t) ?? throw Err(place + ".asset", $"dangling asset reference: no {t.Name} at '{path}'");
    }

    /// <summary>{ "asset": "Atlas/UI", "sprite": "heart" }: one named sprite of an atlas.</summary>
    private object ReadAtlasSprite(string path, JsonElement spriteEl, Type t, string place)
    {
        // Accepts any field type that can hold a Sprite, including a base class of it.
        if (!t.IsAssignableFrom(typeof(Sprite))) throw Err(place + ".sprite", $"\"sprite\" only applies to Sprite fields, not {t.Name}");
        if (spriteEl.ValueKind != JsonValueKind.String) throw Err(place + ".sprite", "expected the sprite's name in the atlas");
        if (Resources.FindFile(path, typeof(SpriteAtlas), out _) is null)
            throw Err(place + ".asset", $"dangling asset reference: no SpriteAtlas at '{path}'");
        var atlas = Resources.Load<SpriteAtlas>(path) ?? throw Err(place + ".asset", $"dangling asset reference: no SpriteAtlas at '{path}'");
        var name = spriteEl.GetString()!;
        if (!atlas.TryGetSprite(name, out var sprite) || sprite is null)
            throw Err(place + ".sprite", $"atlas '{path}' has no sprite named '{name}'");
        return sprite;
    }

    /// <summary>
    /// Chooses what a reference means for the field: the object, its Transform or one of its
    /// components. It serves both "ref" and prefab "asset" references; 'what' describes the target
    /// in the error.
    /// </summary>
    private object PickTarget(GameObject go, Type fieldType, JsonElement refObject, string place, string what)
    {
        // An EngineObject field could hold either an object or a component. It gets the GameObject
        // unless "component" names a type.
        var want = fieldType == typeof(EngineObject) ? typeof(GameObject) : fieldType;
        if (refObject.TryGetProperty("component", out var compEl))
        {
            if (compEl.ValueKind != JsonValueKind.String) throw Err(place + ".component", "expected a component type name");
            var ct = FindComponentType(compEl.GetString()!, place + ".component");
            if (!fieldType.IsAssignableFrom(ct)) throw Err(place + ".component", $"a {ct.Name} does not fit a field of type {fieldType.Name}");
            want = ct;
        }
        if (want == typeof(GameObject)) return go;
        if (want == typeof(Transform)) return go.Transform;
        return FindComponent(go, want) ?? throw Err(place, $"dangling reference: {what} has no {want.Name}");
    }

    private GameObject? ResolvePath(string path)
    {
        // In a prefab the path starts below the root and leaves out the root's name, so "" is the
        // root itself. In a scene the first segment names a root: "Canvas/Heart/Icon" looks for
        // "Heart/Icon" under "Canvas".
        if (!isScene)
        {
            var root = roots[0];
            return path.Length == 0 ? root : root.Transform.Find(path)?.GameObject;
        }
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            // Roots may share a name, so a miss under one of them moves on to the next instead of
            // ending the search.
            var found = r.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    // ---- Helpers ----

    private void CheckKeys(JsonElement obj, string place, string[] allowed)
    {
        // EnumerateObject throws on anything but a JSON object, so callers test the kind first. An
        // empty place marks the top level, where the error shows "kind" and not ".kind".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            var kp = place.Length == 0 ? p.Name : $"{place}.{p.Name}";
            if (!seen.Add(p.Name)) throw Err(kp, "duplicate key");
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Err(kp, $"unknown key '{p.Name}' (expected: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw" or "??
    /// throw" and the compiler sees that the path ends.
    /// </summary>
    private ContentException Err(string place, string message) => new(file, place, message);

    /// <summary>Counts what the file is about to make; past the bound it stops before the memory is taken.</summary>
    private void Grow(int more, string place)
    {
        // Callers add to the count before they create anything. Exactly 100,000 parts pass; the
        // next one fails.
        parts += more;
        if (parts > MaxParts)
            throw Err(place, $"the file makes more than {MaxParts} objects and components (nested prefabs' copies included)");
    }

    private static int CountParts(Transform t)
    {
        // Gives the same total as building the object would: one with a Transform and two
        // components counts 3 here, and BuildObject with BuildComponents calls Grow three times
        // for it.
        int n = t.GameObject.components.Count; // its Transform stands for the object itself
        for (int i = 0; i < t.ChildCount; i++) n += CountParts(t.GetChild(i));
        return n;
    }

    private ContentException Expected(string place, string what, JsonElement got) =>
        Err(place, $"expected {what}, got {Show(got)}");

    private static string Show(JsonElement v)
    {
        var raw = v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
            _ => v.GetRawText(),
        };
        // A text over 60 characters keeps its first 57 plus the dots, 60 in all, so one huge value
        // cannot flood the error message.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    /// <summary>
    /// Gives the C# keyword for the common types; a type without a case shows its runtime name, so
    /// short appears as Int16.
    /// </summary>
    private static string Describe(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Int32 => "int",
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Boolean => "bool",
        TypeCode.String => "string",
        TypeCode.Int64 => "long",
        TypeCode.Byte => "byte",
        _ => t.Name,
    };
}
