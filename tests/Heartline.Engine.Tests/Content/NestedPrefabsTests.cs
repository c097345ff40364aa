namespace Heartline.Engine.Tests.Content;

/// <summary>The prefabs a file places, listed so a host can read them on other threads before the file itself.</summary>
public sealed class NestedPrefabsTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Each_placed_prefab_once_at_any_depth_in_file_order_and_nothing_for_a_missing_or_broken_file()
    {
        content.Json("Prefab/Map/map", """
            { 'kind': 'prefab', 'root': { 'name': 'map', 'children': [
              { 'prefab': 'Prefab/Tree', 'position': [1, 0, 0] },
              { 'name': 'Group', 'children': [ { 'prefab': 'Prefab/Boy', 'overrides': { 'name': 'prefab' } }, { 'prefab': 'Prefab/Tree' } ] },
              // a field that names a prefab as text is not a placement
              { 'name': 'Sign', 'components': [ { 'type': 'CtMarker', 'fields': { 'label': 'Prefab/NotPlaced' } } ] },
              { 'prefab': 'Prefab/Gate', },
            ] } }
            """);
        Assert.Equal(new[] { "Prefab/Tree", "Prefab/Boy", "Prefab/Gate" }, Resources.NestedPrefabs("Prefab/Map/map"));

        Assert.Empty(Resources.NestedPrefabs("Prefab/Map/none"));
        // as far as it reads: loading the file reports where it breaks
        content.WriteFile("Prefab/Map/broken.json", "{ \"kind\": \"prefab\", \"root\": { \"children\": [ { \"prefab\": \"Prefab/Tree\" }, { \"prefab\": ");
        Assert.Equal(new[] { "Prefab/Tree" }, Resources.NestedPrefabs("Prefab/Map/broken"));
    }
}
