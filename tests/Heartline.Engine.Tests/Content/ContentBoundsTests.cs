using System.Runtime.InteropServices;
using System.Text;

namespace Heartline.Engine.Tests.Content;

/// <summary>
/// Content a real level never holds (prefabs that multiply, nesting without end, huge files, pipes, devices,
/// links out of the folder) stops with one content error naming the file and the bound, before memory grows.
/// </summary>
public sealed class ContentBoundsTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly string outside = Path.Combine(Path.GetTempPath(), "heartline-outside-" + Guid.NewGuid().ToString("N"));

    public ContentBoundsTests() => Directory.CreateDirectory(outside);

    public void Dispose()
    {
        content.Dispose();
        try { Directory.Delete(outside, true); } catch (IOException) { }
    }

    private static string Leaf => "{ 'kind': 'prefab', 'root': { 'name': 'Leaf', 'components': [ { 'type': 'CtMarker' } ] } }";

    /// <summary>A prefab whose root holds 'count' copies of another.</summary>
    private static string Holding(string name, string inner, int count)
    {
        var children = string.Join(", ", Enumerable.Range(0, count).Select(i => $"{{ 'prefab': '{inner}', 'name': 'c{i}' }}"));
        return $"{{ 'kind': 'prefab', 'root': {{ 'name': '{name}', 'children': [ {children} ] }} }}";
    }

    private ContentException LoadFails(string path, out long allocated)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>(path));
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.DoesNotContain('\n', e.Message);
        return e;
    }

    [Fact]
    public void Prefabs_that_each_nest_ten_of_the_next_stop_at_the_bound_of_objects_before_memory_grows()
    {
        content.Json("P/L0", Leaf);
        for (int level = 1; level <= 6; level++) content.Json($"P/L{level}", Holding($"L{level}", $"P/L{level - 1}", 10));

        var e = LoadFails("P/L6", out long allocated);
        // the million-fold copy is refused in the file where the count passes the bound, naming it
        Assert.Equal("P/L5", e.File);
        Assert.Contains($"more than {ContentReader.MaxParts} objects and components", e.Message);
        Assert.Matches(@"root/children\[\d+\]\(c\d+\)", e.Place);
        Assert.True(allocated < 400L << 20, $"{allocated >> 20} MB allocated before the error");
        // a level within the bound loads, and so does one just below it after the error
        Assert.NotNull(Resources.Load<GameObject>("P/L3"));
    }

    [Fact]
    public void A_chain_of_nested_prefabs_deeper_than_the_bound_names_the_chain()
    {
        content.Json("Chain/C0", Leaf);
        int depth = ContentReader.MaxNestingDepth + 4;
        for (int i = 1; i <= depth; i++) content.Json($"Chain/C{i}", Holding($"C{i}", $"Chain/C{i - 1}", 1));
        var e = LoadFails($"Chain/C{depth}", out _);
        Assert.Contains($"prefabs nest more than {ContentReader.MaxNestingDepth} deep", e.Message);
        Assert.Contains("Chain/C1", e.Message); // the innermost step of the chain
        // a chain within the bound loads
        Assert.NotNull(Resources.Load<GameObject>($"Chain/C{ContentReader.MaxNestingDepth - 1}"));
    }

    [Fact]
    public void A_content_file_over_its_size_is_refused_before_it_is_read()
    {
        // a 6 MB string: reading and parsing it would take many times that
        var huge = new StringBuilder("{ \"kind\": \"prefab\", \"root\": { \"name\": \"");
        huge.Append('x', 6 << 20).Append("\" } }");
        content.WriteFile("Big/Map.json", huge.ToString());
        var e = LoadFails("Big/Map", out long allocated);
        Assert.Equal("Big/Map", e.File);
        Assert.Contains("is 6 MB, more than the 4 MB a file of its kind may hold", e.Message);
        Assert.True(allocated < 1L << 20, $"{allocated >> 10} KB allocated");
    }

    public static TheoryData<string> Refused => new() { "fifo", "device link", "link out", "folder link out" };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pipes_devices_and_links_out_of_the_folder_are_refused_naming_the_path(string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes or device files on the file system there
        File.WriteAllText(Path.Combine(outside, "Secret.json"), Leaf.Replace('\'', '"'));
        Directory.CreateDirectory(Path.Combine(content.Root, "P"));
        string path = "P/Bad";
        var full = Path.Combine(content.Root, "P", "Bad.json");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, mkfifo(full, 0x1A4)); break;
            case "device link": File.CreateSymbolicLink(full, "/dev/zero"); break;
            case "link out": File.CreateSymbolicLink(full, Path.Combine(outside, "Secret.json")); break;
            default:
                Directory.CreateSymbolicLink(Path.Combine(content.Root, "Out"), outside);
                path = "Out/Secret";
                break;
        }
        // on a thread of its own, so a hang fails the test instead of stopping the run
        Exception? thrown = null;
        var load = new Thread(() =>
        {
            using (content.Driver.World.Enter()) thrown = Record.Exception(() => Resources.Load<GameObject>(path));
        })
        { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(20)), "the load hung");
        var e = Assert.IsType<ContentException>(thrown);
        Assert.Equal(path, e.File);
        Assert.Contains(kind == "fifo" ? "is not a regular file" : "outside the content folder", e.Message);
    }

    [Fact]
    public void A_link_that_stays_inside_the_folder_loads()
    {
        if (OperatingSystem.IsWindows()) return;
        content.Json("P/Real", Leaf);
        File.CreateSymbolicLink(Path.Combine(content.Root, "P", "Alias.json"), Path.Combine("..", "P", "Real.json"));
        Assert.Equal("Leaf", Resources.Load<GameObject>("P/Alias")!.Name);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
