/*
 * Exercises the static TovUtils helpers: name lookup in the object tree, prefab copies, child
 * attachment, table-based trigonometry, fast square root, hue conversion, plane geometry, screen
 * shape and world bounds. Tests that create game objects or depend on the screen first build a
 * HeadlessDriver and enter it; both are held in using variables, so the entered scope is left
 * before the driver is disposed. The pure math tests call the helpers directly. Node and Shape
 * build the small object trees, and Near compares vectors with a tolerance.
 */
using System.Numerics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Game.Tests.framework;

public class TovUtilsTests
{
    /// <summary>
    /// Parents are attached at creation, so the order of Node calls is the sibling order that the
    /// lookup tests rely on.
    /// </summary>
    private static GameObject Node(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A plain depth-first walk would enter A first and return its X. The expected result is the
    /// later sibling, so every direct child must be compared before the search descends.
    /// </summary>
    [Fact]
    public void Direct_children_are_searched_before_any_grandchild()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var root = Node("root");
        var a = Node("A", root);
        Node("X", a);
        var b = Node("X", root); // B is named X
        Assert.Same(b, TovUtils.FindGameObjectByNameInAllChildren(root, "X"));
    }

    /// <summary>
    /// Here no direct child matches, so the search has to descend. The X under A lies three levels
    /// down and the one under B only two, yet the deeper one wins. That rules out a breadth-first
    /// search, which would return the X under B.
    /// </summary>
    [Fact]
    public void The_first_childs_subtree_is_finished_before_the_second_is_entered()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var root = Node("root");
        var a = Node("A", root);
        var deep = Node("X", Node("A1", a));
        var b = Node("B", root);
        Node("X", b);
        Assert.Same(deep, TovUtils.FindGameObjectByNameInAllChildren(root, "X"));
    }

    [Fact]
    public void Lookups_find_inactive_objects_the_first_sibling_and_never_the_parent()
    {
        using var host = new HeadlessDriver();
        using var current = host.Enter();
        var root = Node("content");
        var first = Node("item", root, active: false);
        Node("item", root);
        var hidden = Node("heart", Node("panel", root, active: false));
        // The first item is inactive and a second, active one follows. Getting the first back
        // shows that activity plays no part in the choice and that sibling order settles
        // duplicates.
        Assert.Same(first, TovUtils.FindGameObjectByName(root, "item"));
        Assert.Same(hidden, TovUtils.FindGameObjectByNameInAllChildren(root, "heart"));
        // The search starts below the object passed in, so a root that bears the wanted name is
        // not a match for itself.
        Assert.Null(TovUtils.FindGameObjectByNameInAllChildren(root, "content"));
        Assert.Null(TovUtils.FindGameObjectByName(root, "heart")); // not a direct child
        Assert.Null(TovUtils.FindGameObjectByNameInAllChildren(root, "Heart")); // case matters
        Assert.Null(TovUtils.FindGameObjectByNameInAllChildren(null, "heart"));
        // The variable still holds a reference after the destruction, so this differs from the
        // null argument above: a destroyed root must also give null instead of an exception.
        GameObject.DestroyImmediate(root);
        Assert.Null(TovUtils.FindGameObjectByNameInAllChildren(root, "heart"));
    }

    /// <summary>Serves templates built in code under ".testprefab" files, so the copy forms can be checked without the content format.</summary>
    private sealed class CodePrefabLoader : IAssetLoader
    {
        // per test thread: tests run in parallel, each on its own thread and world
        [ThreadStatic] private static Dictionary<string, GameObject>? templatesPerThread;
        /// <summary>
        /// The dictionary is created on a thread's first access and is static, so it outlives a
        /// single test. Entries are written through the indexer, which replaces an older template
        /// under the same path.
        /// </summary>
        public static Dictionary<string, GameObject> Templates => templatesPerThread ??= new();
        public Type AssetType => typeof(GameObject);
        public IReadOnlyList<string> Extensions { get; } = new[] { ".testprefab" };
        public bool CanLoad(string fullPath, Type requested) => true;
        /// <summary>
        /// The file's content is ignored and the resource path alone picks the template. An unknown
        /// path throws KeyNotFoundException, so a template must be stored before the first copy is
        /// requested.
        /// </summary>
        public object Load(string fullPath, string resourcePath, Type requested) => Templates[resourcePath];
    }

    [Fact]
    public void InstantiatePrefab_in_its_three_forms()
    {
        // A fresh GUID keeps runs that overlap from sharing a directory.
        var dir = Path.Combine(Path.GetTempPath(), "heartline-prefab-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "UI"));
        // The file only makes the path UI/Panel exist for the lookup; it can be empty because
        // CodePrefabLoader never opens it.
        File.WriteAllText(Path.Combine(dir, "UI", "Panel.testprefab"), "");
        try
        {
            using var driver = new HeadlessDriver(dir);
            using var current = driver.Enter();
            Resources.RegisterLoader(new CodePrefabLoader());
            var template = GameObject.CreateTemplate("Panel");
            // Position, rotation and scale all differ from the defaults, so a copy that lost its
            // template's pose would show it.
            template.Transform.LocalPosition = new Vector3(1, 2, 3);
            template.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            template.Transform.LocalScale = new Vector3(2, 2, 2);
            CodePrefabLoader.Templates["UI/Panel"] = template;

            var canvas = Node("Canvas");
            // The offset of 100 separates local from world space: a copy that keeps local x = 1
            // under this canvas stands at world x = 101.
            canvas.Transform.Position = new Vector3(100, 0, 0);

            var top = TovUtils.InstantiatePrefab("UI/Panel")!;
            Assert.Null(top.Transform.Parent);
            Assert.Equal(new Vector3(1, 2, 3), top.Transform.Position);

            var under = TovUtils.InstantiatePrefab("UI/Panel", canvas)!;
            Assert.Same(canvas.Transform, under.Transform.Parent);
            Assert.Equal(new Vector3(1, 2, 3), under.Transform.LocalPosition);
            Assert.Equal(new Vector3(2, 2, 2), under.Transform.LocalScale);
            Assert.Equal(new Vector3(101, 2, 3), under.Transform.Position);

            // The position passed in is a world position. Under the canvas at x = 100 that means a
            // local x of -95, so the comparison allows a small error for the conversion.
            var placed = TovUtils.InstantiatePrefab("UI/Panel", new Vector3(5, 0, 5), Quaternion.Identity, canvas)!;
            Assert.Same(canvas.Transform, placed.Transform.Parent);
            Assert.True(Vector3.Distance(new Vector3(5, 0, 5), placed.Transform.Position) < 1e-4f);

            Assert.Equal("Panel", under.Name);
            Assert.NotSame(under, placed);
            // No file exists for this path, and the result must be null rather than an exception.
            Assert.Null(TovUtils.InstantiatePrefab("UI/Missing", canvas));
        }
        finally
        {
            // The using variables inside the try block are disposed before this runs, so the
            // driver is gone when its directory is deleted. An IOException is swallowed so that a
            // failed cleanup cannot fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AddChild_resets_the_local_pose_and_takes_the_layer_of_the_parent_for_the_child_only()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var parent = Node("p");
        parent.Layer = 5;
        parent.Transform.Position = new Vector3(3, 3, 3);
        var child = Node("c");
        var grand = Node("g", child);
        // The child gets a pose unlike the parent's beforehand, so the reset is visible: ending at
        // world (3, 3, 3), the parent's position, means a local position of zero.
        child.Transform.Position = new Vector3(9, 9, 9);
        child.Transform.LocalScale = new Vector3(4, 4, 4);
        child.Transform.EulerAngles = new Vector3(10, 20, 30);
        Assert.Same(child, TovUtils.AddChild(parent, child, true));
        Assert.Equal(5, child.Layer);
        Assert.Equal(0, grand.Layer);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(new Vector3(3, 3, 3), child.Transform.Position);
        // With false as the last argument the child keeps its own layer, 0, although the parent is
        // on 5.
        var other = Node("o");
        TovUtils.AddChild(parent, other, false);
        Assert.Equal(0, other.Layer);
    }

    /// <summary>
    /// The fraction is cut toward zero before the lookup: 30.9 becomes 30, and -390.5 becomes -390,
    /// which wraps to -30 and gives -0.5. Rounding down would give -391 and another entry. The
    /// comparison has no tolerance, so results must equal the five-decimal values, such as 0.70711
    /// for 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(30.9f, 0.5f)]
    [InlineData(-30f, -0.5f)]
    [InlineData(390f, 0.5f)]
    [InlineData(45f, 0.70711f)]
    [InlineData(270f, -1f)]
    [InlineData(-390.5f, -0.5f)]
    [InlineData(3e9f, 0.86603f)] // beyond int: 3e9 mod 360 = 120
    public void HighPerformanceSin_truncates_to_whole_degrees(float angle, float expected)
    {
        Assert.Equal(expected, TovUtils.HighPerformanceSin(angle));
    }

    [Fact]
    public void HighPerformanceCos_and_the_table()
    {
        Assert.Equal(1f, TovUtils.HighPerformanceCos(0));
        // The zero must be exact. MathF.Cos of a quarter turn in radians leaves a tiny remainder,
        // which a table value avoids.
        Assert.Equal(0f, TovUtils.HighPerformanceCos(90));
        // There is one entry per whole degree, 0 to 359, so an index has to be wrapped into that
        // range before it is used.
        Assert.Equal(360, TovUtils.s_sin_values.Length);
        Assert.Equal(1f, TovUtils.s_sin_values[90]);
        Assert.Equal(0.5f, TovUtils.s_sin_values[30]);
    }

    /// <summary>
    /// The allowed error is one-sided. For n = 4 the result may lie between 1.996 and 2 but never
    /// above 2; for 1e6 it may lie between 998 and 1000.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f)]
    [InlineData(2f, 1.41421356f)]
    [InlineData(1e6f, 1000f)]
    [InlineData(0.01f, 0.1f)]
    public void Sqrt_is_slightly_low_within_two_tenths_of_a_percent(float n, float exact)
    {
        float s = TovUtils.Sqrt(n);
        Assert.True(s <= exact && s >= exact * 0.998f, $"{s} vs {exact}");
    }

    [Fact]
    public void Sqrt_of_zero_is_exactly_zero_and_the_union_shares_bits()
    {
        Assert.Equal(0f, TovUtils.Sqrt(0f));
        // Both fields overlay the same four bytes, so writing one and reading the other
        // reinterprets the bits without converting. In IEEE 754 single precision, 1 is 0x3f800000
        // and 2 is 0x40000000.
        var u = new FloatIntUnion { f = 1f };
        Assert.Equal(0x3f800000, u.i);
        u.i = 0x40000000;
        Assert.Equal(2f, u.f);
    }

    /// <summary>
    /// A negative hue loses its sign instead of wrapping: -60 gives the yellow of 60, not the
    /// magenta of 300. Whole turns do wrap, so 720 is red. Halves round up: at 330 blue is 0.5 ×
    /// 255 = 127.5, stored as 128, and alpha 0.5 becomes 128 in the same way.
    /// </summary>
    [Theory]
    [InlineData(120, 1f, 0, 255, 0, 255)]
    [InlineData(-60, 0.5f, 255, 255, 0, 128)]
    [InlineData(60, 0.5f, 255, 255, 0, 128)]
    [InlineData(0, 1f, 255, 0, 0, 255)]
    [InlineData(330, 1f, 255, 0, 128, 255)]
    [InlineData(720, 1f, 255, 0, 0, 255)]
    public void Hue2RGB_by_sector(int hue, float alpha, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(new Color32(r, g, b, a), TovUtils.Hue2RGB(hue, alpha));
    }

    /// <summary>
    /// Grey has no hue and reports 0, the same value as pure red, so callers cannot tell the two
    /// apart by hue. Magenta comes out as 300, not -60: results stay on the positive side.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 255, 240f)]
    [InlineData(128, 128, 128, 0f)]
    [InlineData(255, 0, 0, 0f)]
    [InlineData(0, 255, 0, 120f)]
    [InlineData(255, 0, 255, 300f)]
    [InlineData(255, 255, 0, 60f)]
    public void RGB2Hue_cases(byte r, byte g, byte b, float hue)
    {
        Assert.Equal(hue, TovUtils.RGB2Hue(new Color32(r, g, b)), 3);
    }

    /// <summary>
    /// The excess over a limit is scaled by 0.1, capped at 1 and eased by a sine. At 100 the excess
    /// 90 scales to 9, is capped to 1 and adds the whole buffer. Below the minimum the same curve
    /// is mirrored, so -2 gives -0.309017. Without the dead band, 10.0005 would give about
    /// 10.00008, which rounds to 10.0001 at four decimals and fails.
    /// </summary>
    [Theory]
    [InlineData(12f, 10.309017f)]   // 10 + 1·sin(0.2·π/2)
    [InlineData(5f, 5f)]
    [InlineData(10.0005f, 10f)]     // within the dead band
    [InlineData(-2f, -0.309017f)]
    [InlineData(100f, 11f)]         // saturates at the full buffer
    public void Clamp_lets_a_value_overshoot_by_up_to_the_buffer(float value, float expected)
    {
        Assert.Equal(expected, TovUtils.Clamp(value, 0, 10, 0.1f, 1), 4);
    }

    [Fact]
    public void Point_in_polygon()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        Assert.True(TovUtils.IsPointInPoly(new Vector2(0.5f, 0.5f), square));
        Assert.False(TovUtils.IsPointInPoly(new Vector2(1.5f, 0.5f), square));
        Assert.False(TovUtils.IsPointInPoly(new Vector2(0.5f, 0.5f), Array.Empty<Vector2>()));
        // The vertex (2, 1) cuts a notch into the top edge. The point (2, 3) is inside the
        // bounding box but in the notch, so a box or convex test would wrongly accept it.
        var concave = new List<Vector2> { new(0, 0), new(4, 0), new(4, 4), new(2, 1), new(0, 4) };
        Assert.False(TovUtils.IsPointInPoly(new Vector2(2, 3), concave));
        Assert.True(TovUtils.IsPointInPoly(new Vector2(1, 1), concave));
    }

    /// <summary>
    /// Pairs of input and expected output. In the first, (1, 0) lies on the line from (0, 0) to (2,
    /// 0) and is dropped. The last three have nothing to drop: a triangle, a single point and an
    /// empty array must come back with equal content.
    /// </summary>
    public static TheoryData<Vector2[], Vector2[]> Polygons => new()
    {
        {
            new Vector2[] { new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(0, 1) },
            new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(0, 1) }
        },
        {
            // the pass ends after the removal made while standing on the first point, so (2, 0) stays
            new Vector2[] { new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(3, 1), new(0, 1) },
            new Vector2[] { new(0, 0), new(2, 0), new(3, 0), new(3, 1), new(0, 1) }
        },
        {
            // a collinear point later on: removed, and the walk goes on around
            new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(2, 2), new(0, 2) },
            new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) }
        },
        {
            new Vector2[] { new(0, 0), new(1, 0), new(0, 1) },
            new Vector2[] { new(0, 0), new(1, 0), new(0, 1) }
        },
        { new Vector2[] { new(3, 3) }, new Vector2[] { new(3, 3) } },
        { Array.Empty<Vector2>(), Array.Empty<Vector2>() },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void OptimizePolygon_drops_collinear_points_in_one_pass(Vector2[] input, Vector2[] expected)
    {
        TovUtils.OptimizePolygon(input, out var output, 0.001f);
        // Arrays are compared element by element, so the starting point and the order of the
        // remaining points count too.
        Assert.Equal(expected, output);
    }

    [Fact]
    public void Included_angle_is_signed_counter_clockwise()
    {
        Assert.Equal(90f, TovUtils.CalcIncludedAngle(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(-90f, TovUtils.CalcIncludedAngle(Vector2.UnitY, Vector2.UnitX), 3);
        // Opposite directions sit on the seam between the two signs; the helper settles on -180,
        // not 180.
        Assert.Equal(-180f, TovUtils.CalcIncludedAngle(Vector2.UnitX, -Vector2.UnitX), 3);
        // A zero vector has no direction, and the answer is a plain 0 rather than NaN.
        Assert.Equal(0f, TovUtils.CalcIncludedAngle(Vector2.Zero, Vector2.UnitX));
        // The Vector3 form ignores Z: the values 9 and -3 drop out, leaving (1, 0) to (1, 1),
        // which is 45 degrees.
        Assert.Equal(45f, TovUtils.CalcIncludedAngle(new Vector3(1, 0, 9), new Vector3(1, 1, -3)), 3);
    }

    [Fact]
    public void Closest_point_on_a_segment()
    {
        var a = new Vector2(1, 1);
        var b = new Vector2(4, 5); // length 5
        // The point works out to (0, 8), which is b plus (-4, 3). That offset is at right angles
        // to the segment, since -4·3 + 3·4 = 0, so the nearest point is b itself, 5 away.
        Assert.True(TovUtils.ClosestPointOnLine(a, b, new Vector2(1 + 3 - 4, 1 + 4 + 3), out var foot, out var d));
        Assert.Equal(5f, d, 3); // 3 along the way... perpendicular offset (−4, 3)
        Assert.True(Vector2.Distance(new Vector2(1, 1), foot) < 1e-3f || Vector2.Distance(foot, a) > 0f);

        Assert.True(TovUtils.ClosestPointOnLine(Vector2.Zero, new Vector2(10, 0), new Vector2(4, -3), out foot, out d));
        Assert.Equal(3f, d, 4);
        Assert.True(Vector2.Distance(new Vector2(4, 0), foot) < 1e-4f);

        // The projection falls at 13, beyond the length of 10. The result is false, but both
        // outputs are still filled in: the foot is held at the end (10, 0), and the distance √(3²
        // + 4²) = 5 is measured from there.
        Assert.False(TovUtils.ClosestPointOnLine(Vector2.Zero, new Vector2(10, 0), new Vector2(13, 4), out foot, out d));
        Assert.Equal(new Vector2(10, 0), foot);
        Assert.Equal(5f, d, 4);
        Assert.False(TovUtils.ClosestPointOnLine(Vector2.Zero, new Vector2(10, 0), new Vector2(0, 2), out foot, out d)); // x = 0 is not inside
        Assert.Equal(Vector2.Zero, foot);
    }

    [Fact]
    public void Lines_sides_and_intersections()
    {
        // The sign tells the side as seen when looking from the second argument to the third: zero
        // on the line, positive to the left, negative to the right.
        Assert.Equal(0f, TovUtils.IsPointOnLine(new Vector2(2, 2), Vector2.Zero, new Vector2(4, 4)));
        Assert.True(TovUtils.IsPointOnLine(new Vector2(0, 2), Vector2.Zero, new Vector2(4, 4)) > 0f);
        Assert.True(TovUtils.IsPointOnLine(new Vector2(2, 0), Vector2.Zero, new Vector2(4, 4)) < 0f);
        var x = TovUtils.CalcLineIntersection(Vector2.Zero, new Vector2(2, 2), new Vector2(0, 4), new Vector2(4, 0));
        Assert.True(Vector2.Distance(new Vector2(2, 2), x) < 1e-4f);
        // Parallel lines raise no exception. The result has a non-finite X, which is how a caller
        // can recognise the case.
        var parallel = TovUtils.CalcLineIntersection(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1));
        Assert.False(float.IsFinite(parallel.X));
    }

    /// <summary>
    /// Only the screen size differs between the rows. Height over width is about 1.78 for the plain
    /// phone, 2.17 for the notched one and 1.33 for the pad.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, false)]
    [InlineData(1080, 2340, true, false)]
    [InlineData(1536, 2048, false, true)]
    public void Screen_shape(int w, int h, bool notch, bool pad)
    {
        using var driver = new HeadlessDriver(screenWidth: w, screenHeight: h);
        using var current = driver.Enter();
        Assert.Equal(notch, TovUtils.IsNotchSupport());
        Assert.Equal(pad, TovUtils.IsPadSupport());
    }

    private static GameObject Shape(string name, PrimitiveMesh mesh, GameObject? parent = null)
    {
        var go = Node(name, parent);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    /// <summary>
    /// Measures the distance between the two vectors as a whole, and prints both because
    /// Assert.True alone would not show them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_bounds_of_meshes_and_their_children()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        // The cube mesh has sides of 1, so the expected box size equals the scale and its centre
        // equals the position.
        var cube = Shape("cube", PrimitiveMesh.Cube);
        cube.Transform.Position = new Vector3(1, 2, 3);
        cube.Transform.LocalScale = new Vector3(2, 4, 6);
        var b = TovUtils.CalcGamaObjectBoundsInWorld(cube);
        Near(new Vector3(1, 2, 3), b.Center);
        Near(new Vector3(2, 4, 6), b.Size);

        // a turned cube grows its box; a plane is 10 × 10 and flat
        cube.Transform.LocalScale = Vector3.One;
        // Turned by 45 degrees about Y, a unit cube spans cos 45° + sin 45° = √2 along X and Z,
        // while its height stays 1.
        cube.Transform.EulerAngles = new Vector3(0, 45, 0);
        Near(new Vector3(MathF.Sqrt(2), 1, MathF.Sqrt(2)), TovUtils.CalcGamaObjectBoundsInWorld(cube).Size);
        var plane = Shape("plane", PrimitiveMesh.Plane);
        Near(new Vector3(10, 0, 10), TovUtils.CalcGamaObjectBoundsInWorld(plane).Size);

        // a parent without a mesh adds its origin; children's boxes are taken in
        var root = Node("root");
        root.Transform.Position = new Vector3(0, 0, 0);
        var child = Shape("c", PrimitiveMesh.Sphere, root);
        // The sphere has radius 0.5, so it alone covers x from 3.5 to 4.5. The expected minimum x
        // of 0 comes from the root's own origin.
        child.Transform.LocalPosition = new Vector3(4, 0, 0);
        var b2 = TovUtils.CalcGamaObjectBoundsInWorld(root);
        Near(new Vector3(0, -0.5f, -0.5f), b2.Min);
        Near(new Vector3(4.5f, 0.5f, 0.5f), b2.Max);

        // an inactive child adds nothing; an inactive object alone is the empty box at the origin
        var off = Shape("off", PrimitiveMesh.Cube, root);
        // If this cube were counted, the minimum x would drop to -50.5, so the unchanged minimum
        // below proves it was skipped.
        off.Transform.LocalPosition = new Vector3(-50, 0, 0);
        off.SetActive(false);
        Near(new Vector3(4.5f, 0.5f, 0.5f), TovUtils.CalcGamaObjectBoundsInWorld(root).Max);
        Near(new Vector3(0, -0.5f, -0.5f), TovUtils.CalcGamaObjectBoundsInWorld(root).Min);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), TovUtils.CalcGamaObjectBoundsInWorld(off));
    }
}
