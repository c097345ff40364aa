/*
 * Checks how JSON prefabs, scenes and data assets turn into engine objects and how broken files
 * are reported. A test writes its files into the ContentFolder, loads them through Resources or
 * the driver, and compares the result with the text. The two tables of broken files pair a text
 * with the place and message its ContentException must carry, and a theory runs through each.
 * Resources keeps what it has loaded, so a test that rewrites a file calls Resources.ClearCache
 * before it loads that path again.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// A data asset that points at Prefab/Thing, so a test that loads it has to write Thing as
    /// well. ContentFolder.Json turns single quotes into double ones, so no value in these texts
    /// can hold an apostrophe.
    /// </summary>
    private const string Settings = """
        { 'kind': 'asset', 'type': 'CtSettings',
          'fields': { 'level': 3, 'goals': [10, 20], 'band': { 'min': 1, 'max': 2 }, 'thing': { 'asset': 'Prefab/Thing' } } }
        """;

    private const string Thing = """
        { 'kind': 'prefab', 'root': { 'name': 'Thing', 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 42 } } ] } }
        """;

    /// <summary>
    /// Loads one prefab that fills fields of many kinds, checks the template field by field, then
    /// instantiates it and checks which links are redirected into the copy and which still lead to
    /// shared assets.
    /// </summary>
    [Fact]
    public void Prefab_fields_of_every_kind_and_references_inside_the_file()
    {
        // Both assets must be on disk before Prefab/All loads, because its asset references are
        // resolved as part of that load.
        content.Json("Settings/Main", Settings);
        content.Json("Prefab/Thing", Thing);
        // Some values sit at an edge: 5000000000 does not fit an int, 255 is the top of a byte,
        // and 'scale': 2 gives one number for three axes. A 'ref' is a path of names from the
        // root, where '' is the root itself. Fields left out, such as 'runtime', keep the value
        // the class gives them.
        content.Json("Prefab/All", """
            // comments and trailing commas are allowed: the files are edited by hand
            { 'kind': 'prefab', 'root': {
              'name': 'All', 'layer': 5, 'tag': 'Player', 'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
              'components': [ { 'type': 'CtEverything', 'fields': {
                'count': -4, 'speed': 2.5, 'precise': 0.125, 'big': 5000000000, 'small': 255, 'flag': true, 'label': 'hi',
                'mood': 'Angry', 'v2': [1, 2], 'v3': [1, 2, 3], 'v4': [1, 2, 3, 4], 'turn': [0, 0, 90],
                'tint': '#ff8000', 'tint2': [1, 2, 3, 4], 'maybe': 9,
                'numbers': [1, 2, 3], 'words': ['a', 'b'],
                'band': { 'min': 1, 'max': 5, 'anchor': { 'ref': 'Bar' }, 'inner': [ { 'min': 2, 'max': 3 } ] },
                'bands': [ { 'min': 7 }, { 'max': 8 } ],
                'point': { 'x': 1, 'y': 0.5 }, 'points': [ { 'x': 2 }, { 'y': 3 } ],
                'other': { 'ref': 'Bar/Money' }, 'otherT': { 'ref': '' }, 'marker': { 'ref': 'Bar/Money' },
                'anyComponent': { 'ref': 'Bar', 'component': 'CtMarker' },
                'path': [ { 'ref': 'Bar' }, { 'ref': 'Bar/Money' } ], 'markers': [ { 'ref': 'Bar' } ],
                'prefab': { 'asset': 'Prefab/Thing' }, 'prefabMarker': { 'asset': 'Prefab/Thing' },
                'settings': { 'asset': 'Settings/Main' },
                'secret': 11, 'enabled': false,
              } } ],
              'children': [
                { 'name': 'Bar', 'active': false, 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 1, 'next': { 'ref': 'Bar/Money' } } } ],
                  'children': [ { 'name': 'Money', 'position': [0, 1, 0], 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 2 } } ] } ] },
              ] } }
            """);

        var t = Resources.Load<GameObject>("Prefab/All")!;
        // Load hands out the template, not a live object; Instantiate makes those.
        Assert.True(t.IsTemplate);
        Assert.Equal(("All", 5, "Player"), (t.Name, t.Layer, t.Tag));
        Assert.Equal(new Vector3(1, 2, 3), t.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), t.Transform.LocalScale);
        Assert.Equal(90f, t.Transform.LocalEulerAngles.Y, 3);
        var e = t.GetComponent<CtEverything>()!;
        Assert.Equal((-4, 2.5f, 0.125, 5000000000L, (byte)255, true, "hi", CtMood.Angry), (e.count, e.speed, e.precise, e.big, e.small, e.flag, e.label, e.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (e.v2, e.v3, e.v4));
        // The field holds a quaternion while the file gives Euler degrees, so the way there and
        // back costs a little precision: hence three decimals.
        Assert.Equal(90f, Quat.ToEuler(e.turn).Z, 3);
        // In #ff8000, ff is 255 and 80 is 128. No alpha is written, so it becomes 255; the array
        // form gives its alpha as the fourth number.
        Assert.Equal((new Color32(255, 128, 0, 255), new Color32(1, 2, 3, 4)), (e.tint, e.tint2));
        Assert.Equal(9, e.maybe);
        Assert.Equal(new[] { 1, 2, 3 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        var bar = t.Transform.Find("Bar")!;
        var money = t.Transform.Find("Bar/Money")!;
        // Bar is switched off, yet Find above still returned it, along with Money below it.
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Equal((1, 5), (e.band.min, e.band.max));
        Assert.Same(bar, e.band.anchor);
        Assert.Equal(3, Assert.Single(e.band.inner).max);
        // The second band gives only 'max', so its min stays 0.
        Assert.Equal(new[] { 7, 0 }, e.bands.ConvertAll(b => b.min));
        Assert.Equal(new CtPoint { x = 1, y = 0.5f }, e.point);
        Assert.Equal(new[] { new CtPoint { x = 2 }, new CtPoint { y = 3 } }, e.points);
        // The same path yields what the field's type asks for: the GameObject here, the CtMarker
        // on it for marker.
        Assert.Same(money.GameObject, e.other);
        Assert.Same(t.Transform, e.otherT);
        Assert.Same(money.GetComponent<CtMarker>(), e.marker);
        Assert.Same(bar.GetComponent<CtMarker>(), e.anyComponent);
        Assert.Equal(new[] { bar, money }, e.path);
        Assert.Same(bar.GetComponent<CtMarker>(), Assert.Single(e.markers));
        // Bar's marker points at Money, which comes later in the file, so references cannot depend
        // on the order of objects.
        Assert.Same(bar.GetComponent<CtMarker>()!.next, money.GetComponent<CtMarker>());
        var thing = Resources.Load<GameObject>("Prefab/Thing")!;
        Assert.Same(thing, e.prefab);
        Assert.Same(thing.GetComponent<CtMarker>(), e.prefabMarker);
        var settings = Resources.Load<CtSettings>("Settings/Main")!;
        Assert.Same(settings, e.settings);
        // An asset reached through another asset is still the one cached template.
        Assert.Same(thing, settings.thing);
        Assert.Equal(11, e.Secret);
        Assert.False(e.Enabled);
        // 'runtime' is not in the file and may not be: it is [NonSerialized], and a row of
        // BrokenFiles expects an error for it. The 7 comes from the class.
        Assert.Equal(7, e.runtime);

        // A copy points into itself, shares the assets and has its own lists and records.
        var copy = EngineObject.Instantiate(t);
        var c = copy.GetComponent<CtEverything>()!;
        var copyBar = copy.Transform.Find("Bar")!;
        // Checked for a plain field, a record, a list and a component field, since a link left on
        // the template would let a copy change it.
        Assert.Same(copy.Transform.Find("Bar/Money")!.GameObject, c.other);
        Assert.Same(copyBar, c.band.anchor);
        Assert.Equal(new[] { copyBar, copy.Transform.Find("Bar/Money")! }, c.path);
        Assert.Same(copyBar.GetComponent<CtMarker>(), c.anyComponent);
        Assert.Same(thing, c.prefab);
        Assert.Same(settings, c.settings);
        // With a shared list, adding to one copy would change the template and later copies.
        Assert.NotSame(e.numbers, c.numbers);
        Assert.NotSame(e.bands, c.bands);
        Assert.NotSame(e.band.inner[0], c.band.inner[0]);
        // The value behind Secret and the enabled flag have to be carried over by the copy as
        // well, not just by the loader.
        Assert.Equal(11, c.Secret);
        Assert.False(c.Enabled);
    }

    /// <summary>
    /// The colliders keep such values in fields with other names, as BoxCollider does in sizeValue,
    /// but content must use the property's name, 'size'. BrokenFiles has a row for the wrong
    /// spelling. The test reads the values from an instance, so both the loader and the copy have
    /// to get them across.
    /// </summary>
    [Fact]
    public void Collider_shape_fields_kept_behind_properties_load_and_copy_by_their_names()
    {
        content.Json("Prefab/Gate", """
            { 'kind': 'prefab', 'root': { 'name': 'Gate', 'components': [
              { 'type': 'BoxCollider', 'fields': { 'isTrigger': true, 'center': [0, 1, 0], 'size': [8, 2, 1] } },
              { 'type': 'SphereCollider', 'fields': { 'radius': 3 } },
              { 'type': 'CapsuleCollider', 'fields': { 'radius': 0.25, 'height': 4, 'direction': 'ZAxis' } },
              { 'type': 'CharacterController', 'fields': { 'radius': 0.35, 'height': 1.7, 'center': [0, 0.85, 0] } } ] } }
            """);
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Gate")!);
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector3(0, 1, 0), box.center);
        Assert.Equal(new Vector3(8, 2, 1), box.size);
        // Centre (0, 1, 0) less half the size (4, 1, 0.5) gives (-4, 0, -0.5).
        Assert.Equal(new Vector3(-4, 0, -0.5f), box.Bounds.Min);
        Assert.Equal(3f, copy.GetComponent<SphereCollider>()!.radius);
        var capsule = copy.GetComponent<CapsuleCollider>()!;
        // An enum is written by its name; a mood row in BrokenFiles shows that even a numeric
        // string such as '1' is refused.
        Assert.Equal((0.25f, 4f, CapsuleDirection.ZAxis), (capsule.radius, capsule.height, capsule.direction));
        var cc = copy.GetComponent<CharacterController>()!;
        Assert.Equal((0.35f, 1.7f, new Vector3(0, 0.85f, 0)), (cc.radius, cc.height, cc.center));
    }

    /// <summary>
    /// Builds Row from two instances of Heart, changes the second in several ways, and checks that
    /// Heart and its other instance do not pick up those changes.
    /// </summary>
    [Fact]
    public void Nested_prefabs_with_overrides_added_components_and_children()
    {
        content.Json("Prefab/Heart", """
            { 'kind': 'prefab', 'root': { 'name': 'Heart', 'position': [0, 1, 0],
              'components': [ { 'type': 'CtMarker', 'fields': { 'id': 1, 'next': { 'ref': 'Body' } } } ],
              'children': [ { 'name': 'Body', 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 2 } } ] } ] } }
            """);
        // Keys under 'overrides' are paths within the nested prefab, '' being its root. Under such
        // a path stand component names with the fields to change, settings of the object such as
        // 'layer' and 'scale', and 'components' to add more. Refs in Row run from Row's root
        // through the instance names, so 'Heart2/Extra' also reaches a child that only this
        // instance has.
        content.Json("Prefab/Row", """
            { 'kind': 'prefab', 'root': { 'name': 'Row',
              'components': [ { 'type': 'CtEverything', 'fields': {
                  'path': [ { 'ref': 'Heart1/Body' }, { 'ref': 'Heart2' }, { 'ref': 'Heart2/Extra' } ],
                  'marker': { 'ref': 'Heart2', 'component': 'CtMarker' } } } ],
              'children': [
                { 'prefab': 'Prefab/Heart', 'name': 'Heart1', 'position': [5, 0, 0] },
                { 'prefab': 'Prefab/Heart', 'name': 'Heart2', 'rotation': [0, 180, 0], 'active': false,
                  'overrides': {
                    '': { 'CtMarker': { 'id': 10 }, 'layer': 3 },
                    'Body': { 'CtMarker': { 'id': 20 }, 'scale': [2, 2, 2], 'components': [ { 'type': 'CtEverything', 'fields': { 'count': 5 } } ] } },
                  'components': [ { 'type': 'CtEverything', 'fields': { 'label': 'added', 'other': { 'ref': 'Heart1' } } } ],
                  'children': [ { 'name': 'Extra' } ] },
              ] } }
            """);

        var row = Resources.Load<GameObject>("Prefab/Row")!;
        var heart = Resources.Load<GameObject>("Prefab/Heart")!;
        var h1 = row.Transform.Find("Heart1")!;
        var h2 = row.Transform.Find("Heart2")!;
        Assert.Equal(new Vector3(5, 0, 0), h1.LocalPosition); // the instance's own position replaces the prefab's
        Assert.Equal(new Vector3(0, 1, 0), h2.LocalPosition); // kept where not given
        Assert.Equal(180f, h2.LocalEulerAngles.Y, 3);
        Assert.False(h2.GameObject.ActiveSelf);
        Assert.Equal(3, h2.GameObject.Layer);
        // The override belongs to Heart2 alone, so Heart1 still has the 1 from the prefab.
        Assert.Equal(1, h1.GetComponent<CtMarker>()!.id);
        Assert.Equal(10, h2.GetComponent<CtMarker>()!.id);
        Assert.Equal(20, h2.Find("Body")!.GetComponent<CtMarker>()!.id);
        Assert.Equal(new Vector3(2, 2, 2), h2.Find("Body")!.LocalScale);
        Assert.Equal(5, h2.Find("Body")!.GetComponent<CtEverything>()!.count);
        Assert.Equal("added", h2.GetComponent<CtEverything>()!.label);
        // The added component sits on Heart2, but its 'Heart1' is looked up from Row's root, not
        // from Heart2.
        Assert.Same(h1.GameObject, h2.GetComponent<CtEverything>()!.other);
        Assert.NotNull(h2.Find("Extra"));
        // references inside a nested instance point at the instance, not at the prefab it came from
        Assert.Same(h2.Find("Body")!.GetComponent<CtMarker>(), h2.GetComponent<CtMarker>()!.next);
        Assert.Same(heart.Transform.Find("Body")!.GetComponent<CtMarker>(), heart.GetComponent<CtMarker>()!.next);
        Assert.Equal(2, heart.Transform.Find("Body")!.GetComponent<CtMarker>()!.id); // overrides leave the prefab alone
        var e = row.GetComponent<CtEverything>()!;
        // The list mixes an object inside an instance, an instance itself and an added child, in
        // the order of the file.
        Assert.Equal(new[] { h1.Find("Body")!, h2, h2.Find("Extra")! }, e.path);
        Assert.Same(h2.GetComponent<CtMarker>(), e.marker);

        // Instantiate has to redirect links that cross from Row into its nested instances, too.
        var copy = EngineObject.Instantiate(row);
        var ce = copy.GetComponent<CtEverything>()!;
        Assert.Same(copy.Transform.Find("Heart1/Body"), ce.path[0]);
        Assert.Same(copy.Transform.Find("Heart2")!.GetComponent<CtMarker>(), ce.marker);
        // Heart2's 'active': false must survive two steps: from the file into the template, and
        // from there into the copy.
        Assert.False(copy.Transform.Find("Heart2")!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The root of a prefab can itself name another prefab. Name and scale come from the new file,
    /// and the override under '' changes the inherited marker from 1 to 9.
    /// </summary>
    [Fact]
    public void A_prefab_can_be_a_variant_of_another()
    {
        content.Json("Prefab/Heart", """
            { 'kind': 'prefab', 'root': { 'name': 'Heart', 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 1 } } ] } }
            """);
        content.Json("Prefab/BigHeart", """
            { 'kind': 'prefab', 'root': { 'prefab': 'Prefab/Heart', 'name': 'BigHeart', 'scale': 3, 'overrides': { '': { 'CtMarker': { 'id': 9 } } } } }
            """);
        var big = Resources.Load<GameObject>("Prefab/BigHeart")!;
        Assert.Equal("BigHeart", big.Name);
        Assert.Equal(9, big.GetComponent<CtMarker>()!.id);
        Assert.Equal(new Vector3(3, 3, 3), big.Transform.LocalScale);
    }

    [Fact]
    public void Templates_are_cached_and_nested_prefabs_load_once()
    {
        content.Json("Prefab/Thing", Thing);
        content.Json("Prefab/Pair", """
            { 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Thing' }, { 'prefab': 'Prefab/Thing' } ] } }
            """);
        var pair = Resources.Load<GameObject>("Prefab/Pair")!;
        var thing = Resources.Load<GameObject>("Prefab/Thing")!;
        Assert.Equal("Pair", pair.Name); // a root without a name takes the file's
        // An instance without a 'name' keeps the name of its prefab, and two children may share
        // one.
        Assert.Equal(new[] { "Thing", "Thing" }, pair.Transform.Children.Select(c => c.Name));
        // With Thing's file gone, the next load of it can only be answered from the cache.
        File.Delete(Path.Combine(content.Root, "Prefab/Thing.json"));
        Assert.Same(thing, Resources.Load<GameObject>("Prefab/Thing"));
        Assert.Same(pair, Resources.Load<GameObject>("Prefab/Pair"));
    }

    /// <summary>
    /// Asks for the same path as its own type, as the base type and as a type it is not. The first
    /// two share one object, and the third gets null and a log message instead of an exception.
    /// </summary>
    [Fact]
    public void Data_assets_are_one_object_whichever_type_asks()
    {
        // Settings refers to Prefab/Thing, so loading it without this file would throw.
        content.Json("Prefab/Thing", Thing);
        content.Json("SettingAsset", Settings);
        var own = Resources.Load<CtSettings>("SettingAsset")!;
        var asBase = Resources.Load<ScriptableAsset>("SettingAsset");
        Assert.Same(own, asBase);
        Assert.Equal((3, 2), (own.level, own.band.max));
        Assert.Equal(new[] { 10, 20 }, own.goals);
        // loadedCalls stays at 1 after two loads, since the second was answered with the object
        // already made.
        Assert.Equal(1, own.loadedCalls);
        Assert.Equal("SettingAsset", own.Name);
        var offered = new List<string>();
        Log.Offered += Collect;
        try { Assert.Null(Resources.Load<CtOtherSettings>("SettingAsset")); }
        finally { Log.Offered -= Collect; }
        Assert.Contains(offered, m => m.Contains("SettingAsset"));
        void Collect(LogLevel level, string m) => offered.Add(m);
    }

    /// <summary>
    /// Loads a scene with three roots, checks that they are live rather than templates, then loads
    /// it again.
    /// </summary>
    [Fact]
    public void Scenes_create_their_roots_live_with_references_across_roots()
    {
        content.Json("Prefab/Thing", Thing);
        // A scene has no single root, so a ref starts with the name of a root object: Camera
        // reaches 'Level/Goal', although Level comes after it.
        content.Json("Game/Scenes/Main", """
            { 'kind': 'scene', 'objects': [
              { 'name': 'Camera', 'components': [ { 'type': 'CtEverything', 'fields': { 'other': { 'ref': 'Level/Goal' }, 'prefab': { 'asset': 'Prefab/Thing' } } } ] },
              { 'name': 'Level', 'children': [ { 'name': 'Goal' } ] },
              { 'prefab': 'Prefab/Thing', 'position': [0, 0, 9] } ] }
            """);
        content.Driver.LoadScene("Game/Scenes/Main");
        Assert.Equal("Game/Scenes/Main", SceneManager.ActiveScenePath);
        // The third object has no name of its own and takes Thing from its prefab.
        Assert.Equal(new[] { "Camera", "Level", "Thing" }, World.Roots.Select(r => r.Name));
        var cam = GameObject.Find("Camera")!;
        Assert.False(cam.IsTemplate);
        Assert.Same(GameObject.Find("Goal"), cam.GetComponent<CtEverything>()!.other);
        // A prefab referred to from a live scene stays a template; the objects listed in the scene
        // are the ones that become live.
        Assert.True(cam.GetComponent<CtEverything>()!.prefab!.IsTemplate);
        Assert.Equal(42, GameObject.Find("Thing")!.GetComponent<CtMarker>()!.id);
        content.Driver.Step();
        content.Driver.LoadScene("Game/Scenes/Main"); // a second load replaces the first
        // Three again, not six: the roots of the first load are gone.
        Assert.Equal(3, World.Roots.Count);
    }

    /// <summary>
    /// A path that a caller asks for may be missing: the result is null and exactly one warning
    /// that names it. A missing path inside a content file is treated more strictly and throws, as
    /// the dangling rows in BrokenFiles show.
    /// </summary>
    [Fact]
    public void A_missing_resource_is_null_with_a_warning()
    {
        var lines = new List<(LogLevel, string)>();
        Log.Offered += Collect;
        try { Assert.Null(Resources.Load<GameObject>("Prefab/Nope")); }
        finally { Log.Offered -= Collect; }
        var (level, text) = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("Prefab/Nope", text);
        void Collect(LogLevel l, string m) => lines.Add((l, m));
    }

    // Each broken file: the resource that reports, the place inside it, and words of the message.
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'Nope' } ] } }",
          "Prefab/Bad", "root/components[0](Nope).type", "unknown component type 'Nope'" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'ctmarker' } ] } }",
          "Prefab/Bad", "root/components[0](ctmarker).type", "did you mean 'CtMarker'" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtSettings' } ] } }",
          "Prefab/Bad", "root/components[0](CtSettings).type", "is not a Component" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ {}, {}, { 'name': 'Heart', 'components': [ { 'type': 'CtMarker', 'fields': { 'idd': 1 } } ] } ] } }",
          "Prefab/Bad", "root/children[2](Heart)/components[0](CtMarker).fields.idd", "unknown field 'idd' on CtMarker (fields: id, next, enabled)" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 'five' } } ] } }",
          "Prefab/Bad", "root/components[0](CtMarker).fields.id", "expected a number (int), got \"five\"" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 1.5 } } ] } }",
          "Prefab/Bad", "root/components[0](CtMarker).fields.id", "expected a whole number (int), got 1.5" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'small': 256 } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.small", "out of range" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'mood': 'Sad' } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.mood", "unknown CtMood value 'Sad' (one of: Calm, Happy, Angry)" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'mood': '1' } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.mood", "unknown CtMood value '1'" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'v3': [1, 2] } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.v3", "expected [x, y, z], got an array of 2" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'tint': 'pink' } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.tint", "expected a colour" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'tint': [1, 2, 300] } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.tint[2]", "0-255" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'v3': null } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.v3", "null is not a Vector3" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'bands': [ { 'min': 1, 'mx': 2 } ] } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.bands[0].mx", "unknown field 'mx' on CtBand" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'words': 'a' } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.words", "expected an array of string" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'runtime': 1 } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.runtime", "field 'runtime' of CtEverything is [NonSerialized]" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'BoxCollider', 'fields': { 'sise': [1, 1, 1] } } ] } }",
          "Prefab/Bad", "root/components[0](BoxCollider).fields.sise", "unknown field 'sise' on BoxCollider (fields: size, isTrigger, center, enabled)" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'BoxCollider', 'fields': { 'sizeValue': [1, 1, 1] } } ] } }",
          "Prefab/Bad", "root/components[0](BoxCollider).fields.sizeValue", "field 'sizeValue' of BoxCollider is authored as 'size'" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'notContent': 1 } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.notContent", "is private: mark it [SerializeField]" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'plain': { 'x': 1 } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.plain", "mark CtPlain [Serializable]" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'table': {} } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.table", "holds a Dictionary`2, which is not content" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'other': { 'ref': 'Bar/Mony' } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.other.ref", "dangling reference: no object 'Bar/Mony' in this file" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'marker': { 'ref': '' } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.marker", "dangling reference: '' has no CtMarker" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'other': 'Bar' } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.other", "expected {\"ref\": path} or {\"asset\": path}" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'settings': { 'ref': '' } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.settings", "use {\"asset\": path}" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'settings': { 'asset': 'Settings/None' } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.settings.asset", "dangling asset reference: no CtSettings at 'Settings/None'" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'prefab': { 'asset': 'Prefab/None' } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.prefab.asset", "no prefab 'Prefab/None'" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'marker': { 'ref': '', 'component': 'CtEverything' } } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.marker.component", "does not fit" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'Transform' } ] } }",
          "Prefab/Bad", "root/components[0](Transform).type", "every object has a Transform" },
        { "{ 'kind': 'prefab', 'root': { 'compnents': [] } }",
          "Prefab/Bad", "root.compnents", "unknown key 'compnents'" },
        { "{ 'kind': 'prefab', 'root': {}, 'extra': 1 }",
          "Prefab/Bad", "extra", "unknown key 'extra' (expected: kind, root)" },
        { "{ 'kind': 'prefab', 'root': { 'name': 'a', 'name': 'b' } }",
          "Prefab/Bad", "root.name", "duplicate key" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ {}, { 'name': 'a', 'layer': 1, 'layer': 2 } ] } }",
          "Prefab/Bad", "root.children[1].layer", "duplicate key" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'speed': 1e308 } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.speed", "1e308 is too large for a float" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'precise': -1e309 } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.precise", "-1e309 is too large for a double" },
        { "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'v3': [0, 1e39, 0] } } ] } }",
          "Prefab/Bad", "root/components[0](CtEverything).fields.v3[1]", "1e39 is too large for a float" },
        { "{ 'kind': 'prefab', 'root': { 'scale': 1e20 } }",
          "Prefab/Bad", "root.scale", "lies outside ±1000" },
        { "{ 'kind': 'prefab', 'root': { 'position': [0, 0, -2e5] } }",
          "Prefab/Bad", "root.position", "lies outside ±100000" },
        { "{ 'kind': 'prefab', 'root': { 'name': 'a/b' } }",
          "Prefab/Bad", "root.name", "cannot contain '/'" },
        { "{ 'kind': 'prefab', 'root': { 'position': [0, 'up', 0] } }",
          "Prefab/Bad", "root.position[1]", "expected a number" },
        { "{ 'kind': 'prefab' }",
          "Prefab/Bad", "", "a prefab needs \"root\"" },
        { "{ 'root': {} }",
          "Prefab/Bad", "kind", "missing \"kind\"" },
        { "{ 'kind': 'prefab', 'root': { 'name': 'x', } ",
          "Prefab/Bad", "line 1, column", "malformed JSON" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Missing' } ] } }",
          "Prefab/Bad", "root/children[0](Missing).prefab", "no prefab 'Prefab/Missing'" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Bad' } ] } }",
          "Prefab/Bad", "root/children[0](Bad).prefab", "nested prefab cycle: Prefab/Bad -> Prefab/Bad" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Loop' } ] } }",
          "Prefab/Loop", "root/children[0](Bad).prefab", "nested prefab cycle: Prefab/Bad -> Prefab/Loop -> Prefab/Bad" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Good', 'overrides': { 'Nope': {} } } ] } }",
          "Prefab/Bad", "root/children[0](Good).overrides[\"Nope\"]", "no object 'Nope' in prefab 'Prefab/Good'" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Good', 'overrides': { '': { 'CtEverything': {} } } } ] } }",
          "Prefab/Bad", "root/children[0](Good).overrides[\"\"].CtEverything", "'Good' of prefab 'Prefab/Good' has no CtEverything to override" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Good', 'overrides': { '': { 'CtMarker': { 'idd': 3 } } } } ] } }",
          "Prefab/Bad", "root/children[0](Good).overrides[\"\"].CtMarker.idd", "unknown field 'idd'" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Good', 'fields': {} } ] } }",
          "Prefab/Bad", "root/children[0](Good).fields", "unknown key 'fields'" },
        { "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Broken' } ] } }",
          "Prefab/Broken", "root.layer", "expected a number (int), got true" },
        { "{ 'kind': 'scene', 'objects': [ { 'name': 'A' } ] }",
          "Prefab/Bad", "kind", "this is a \"scene\" file, not a prefab" },
    };

    /// <summary>
    /// Tries three files under one path: a stray byte in a name, the same in 'kind', and valid
    /// UTF-8 behind a byte order mark. The bytes are written directly, because ContentFolder.Json
    /// writes proper UTF-8 and could not produce the first two.
    /// </summary>
    [Fact]
    public void A_byte_that_is_not_utf8_is_an_error_with_its_line_and_column_and_a_bom_is_not()
    {
        // a hand edit saved in Latin-1: "é" as the single byte 0xE9
        Directory.CreateDirectory(Path.Combine(content.Root, "Prefab"));
        // Columns count from 1: on the second line the opening quote of the name stands at 21, c,
        // a and f at 22 to 24, and the bad byte at 25.
        var latin1 = System.Text.Encoding.Latin1.GetBytes("{ \"kind\": \"prefab\",\n  \"root\": { \"name\": \"caf\u00e9\" } }");
        File.WriteAllBytes(Path.Combine(content.Root, "Prefab", "Bad.json"), latin1);
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad"));
        Assert.Equal(("Prefab/Bad", "line 2, column 25"), (e.File, e.Place));
        Assert.Contains("0xE9 is not UTF-8", e.Message);

        // the same in the "kind" itself, which the loaders peek at to choose one
        File.WriteAllBytes(Path.Combine(content.Root, "Prefab", "Bad.json"), System.Text.Encoding.Latin1.GetBytes("{ \"kind\": \"pr\u00e9fab\" }"));
        // The file changes under the same path, so the cache is emptied to make sure the new bytes
        // are read.
        Resources.ClearCache();
        Assert.Equal("Prefab/Bad", Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad")).File);

        // EF BB BF is the UTF-8 byte order mark. Here "é" is encoded as two bytes, so the file is
        // valid and the mark must be skipped before the JSON begins.
        var withBom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{ \"kind\": \"prefab\", \"root\": { \"name\": \"caf\u00e9\" } }")).ToArray();
        File.WriteAllBytes(Path.Combine(content.Root, "Prefab", "Bad.json"), withBom);
        Resources.ClearCache();
        Assert.Equal("café", Resources.Load<GameObject>("Prefab/Bad")!.Name);
    }

    [Fact]
    public void A_long_or_multi_line_value_is_cut_to_keep_the_error_one_short_line()
    {
        // 1 << 20 is 1048576 characters, so the bad value is over two million long.
        var huge = new string('x', 1 << 20);
        // The escaped \n puts a backslash and an n into the file, which JSON reads as a line break
        // within the value; a raw line break there would be malformed JSON and test something
        // else.
        content.Json("Prefab/Bad", "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtEverything', 'fields': { 'mood': '" + huge + "\\n" + huge + "' } } ] } }");
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad"));
        Assert.DoesNotContain('\n', e.Message);
        // The upper bound proves the cut, the lower one that something useful is left.
        Assert.InRange(e.Message.Length, 40, 700);
        Assert.StartsWith("Prefab/Bad: root/components[0](CtEverything).fields.mood: unknown CtMood value 'xxx", e.Message);
    }

    /// <summary>
    /// Runs the rows of BrokenFiles. Each text becomes Prefab/Bad, and three helper files stand
    /// ready for rows that nest them. The expected file can be a helper: the error names the file
    /// in which the fault is found, not the one that was asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_content_names_the_file_and_the_place(string text, string file, string place, string message)
    {
        // Good loads by itself and is the target of the override rows.
        content.Json("Prefab/Good", "{ 'kind': 'prefab', 'root': { 'components': [ { 'type': 'CtMarker' } ] } }");
        // Loop nests Bad, so a Bad that nests Loop closes a circle of two files: Bad, Loop, Bad.
        // The cycle is noticed while Loop loads, so Loop is the file in the error.
        content.Json("Prefab/Loop", "{ 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Bad' } ] } }");
        // A layer must be a number, so true makes this file fail by itself. The row that nests it
        // expects Prefab/Broken and the place root.layer.
        content.Json("Prefab/Broken", "{ 'kind': 'prefab', 'root': { 'layer': true } }");
        content.Json("Prefab/Bad", text);
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad"));
        Assert.Equal(file, e.File);
        Assert.StartsWith(place, e.Place);
        Assert.Contains(message, e.Message);
        Assert.StartsWith(file + ": ", e.Message);
        // nothing half-built is cached: the fixed file loads
        content.Json("Prefab/Bad", "{ 'kind': 'prefab', 'root': {} }");
        Resources.ClearCache();
        Assert.NotNull(Resources.Load<GameObject>("Prefab/Bad"));
    }

    /// <summary>
    /// The columns are the kind of load, the text, the exact place and words of the message. A ref
    /// works across the roots of a scene, so the first row fails on X and not on reaching into A.
    /// In a data asset a ref cannot work, not even '' for the root, as there are no objects.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenOtherFiles => new()
    {
        { "Scene", "{ 'kind': 'scene', 'objects': [ { 'name': 'A' }, { 'name': 'B', 'components': [ { 'type': 'CtEverything', 'fields': { 'other': { 'ref': 'A/X' } } } ] } ] }",
          "objects[1](B)/components[0](CtEverything).fields.other.ref", "no object 'A/X'" },
        { "Scene", "{ 'kind': 'scene', 'objects': {} }", "objects", "an array of objects" },
        { "Asset", "{ 'kind': 'asset', 'type': 'CtMarker' }", "type", "unknown asset type 'CtMarker'" },
        { "Asset", "{ 'kind': 'asset', 'type': 'CtSettings', 'fields': { 'levle': 1 } }", "fields.levle", "unknown field 'levle' on CtSettings" },
        { "Asset", "{ 'kind': 'asset', 'type': 'CtSettings', 'fields': { 'thing': { 'ref': '' } } }", "fields.thing", "a data asset has no objects" },
        { "Asset", "{ 'kind': 'asset', 'fields': {} }", "type", "needs \"type\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenOtherFiles))]
    public void Broken_scenes_and_assets_name_the_file_and_the_place(string kind, string text, string place, string message)
    {
        content.Json("Bad", text);
        var e = kind == "Scene"
            ? Assert.Throws<ContentException>(() => Resources.Load<SceneAsset>("Bad"))
            : Assert.Throws<ContentException>(() => Resources.Load<ScriptableAsset>("Bad"));
        // Unlike in the prefab theory, the place has to match in full.
        Assert.Equal(("Bad", place), (e.File, e.Place));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A path may not climb out of the root, even to a file that exists and is valid. Such a
    /// request ends in null, like a missing resource, not in an exception.
    /// </summary>
    [Fact]
    public void Content_paths_cannot_leave_the_content_folder()
    {
        Directory.CreateDirectory(Path.Combine(content.Root, "Inner"));
        // This file lies one level above the root set below, so null cannot mean that the file is
        // missing or broken.
        content.Json("Outside", "{ 'kind': 'prefab', 'root': {} }");
        Resources.Root = Path.Combine(content.Root, "Inner");
        Assert.Null(Resources.Load<GameObject>("../Outside"));
        // Path.Combine returns its second part alone when that part is absolute, so a full path
        // has to be refused as well as one with "..".
        Assert.Null(Resources.Load<GameObject>(Path.Combine(content.Root, "Outside")));
    }
}
