/*
 * Checks how PNG files and the JSON beside them become atlases and sprites through Resources.Load.
 * A test writes its files into a ContentFolder, asks for them by resource path without an
 * extension, then looks at the loaded object, the null or the ContentException. xUnit builds a new
 * instance of the class for each test case and disposes it afterwards, so a case starts with a
 * ContentFolder of its own and may reuse file names.
 */
using Heartline.Engine;

namespace Heartline.Engine.Tests.Content;

public sealed class SpriteAtlasTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Loads_named_rects_with_borders_pivots_and_uvs()
    {
        content.Png("Atlas/Game.png", 256, 128);
        // The panel touches the image's lower limit exactly (32 + 96 = 128), so a rect may reach
        // the edge but not pass it.
        content.WriteFile("Atlas/Game.json", """
            { "kind": "atlas",
              "sprites": { "heart": { "rect": [0, 0, 64, 32] },
                           "panel": { "rect": [64, 32, 96, 96], "border": [24, 20, 24, 20], "pivot": [0, 1] } } }
            """);
        var atlas = Resources.Load<SpriteAtlas>("Atlas/Game");
        Assert.NotNull(atlas);
        Assert.Equal("Game", atlas!.Name);
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal((256, 128), (atlas.TextureWidth, atlas.TextureHeight));
        Assert.EndsWith("Game.png", atlas.TexturePath);

        var heart = atlas.GetSprite("heart")!;
        Assert.Same(atlas, heart.Atlas);
        Assert.Equal(new PixelRect(0, 0, 64, 32), heart.Rect);
        Assert.False(heart.HasBorder);
        // No pivot is given for "heart", so this is the default, the centre.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), heart.Pivot);
        // Pixels divided by the texture size: 64 / 256 and 32 / 128 both give 0.25.
        Assert.Equal(new System.Numerics.Vector4(0, 0, 0.25f, 0.25f), heart.Uv);

        var panel = atlas.GetSprite("panel")!;
        Assert.Equal(new System.Numerics.Vector4(24, 20, 24, 20), panel.Border);
        Assert.Equal(new System.Numerics.Vector2(0, 1), panel.Pivot);
        Assert.Null(atlas.GetSprite("Heart")); // names are exact
        Assert.Same(atlas, Resources.Load<SpriteAtlas>("Atlas/Game")); // cached
    }

    [Fact]
    public void Whole_png_loads_as_a_sprite()
    {
        content.Png("logo.png", 40, 30);
        // There is no JSON here: the image alone yields one sprite covering all of it, with no
        // atlas behind it.
        var s = Resources.Load<Sprite>("logo")!;
        Assert.Equal(new PixelRect(0, 0, 40, 30), s.Rect);
        Assert.Null(s.Atlas);
    }

    /// <summary>
    /// Each row breaks one rule for a 64 x 64 image. A rect from 60 with width 8 ends at 68;
    /// borders of 5 + 5 exceed a width of 8. A missing rect is reported at the sprite itself, and a
    /// repeated name with a dot in its place instead of a slash.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "atlas", "sprites": { "a": { "rect": [60, 0, 8, 8] } } }""", "sprites/a/rect")]
    [InlineData("""{ "kind": "atlas", "sprites": { "a": { "rect": [0, 0, 8] } } }""", "sprites/a/rect")]
    [InlineData("""{ "kind": "atlas", "sprites": { "a": { } } }""", "sprites/a")]
    [InlineData("""{ "kind": "atlas", "sprites": { "a": { "rect": [0, 0, 8, 8], "colour": 1 } } }""", "sprites/a/colour")]
    [InlineData("""{ "kind": "atlas", "sprites": { "a": { "rect": [0, 0, 8, 8], "border": [5, 0, 5, 0] } } }""", "sprites/a/border")]
    [InlineData("""{ "kind": "atlas", "sprites": { "a": { "rect": [0, 0, 8, 8] }, "a": { "rect": [0, 0, 8, 8] } } }""", "sprites.a")]
    [InlineData("""{ "kind": "atlas", "image": "Other.png" }""", "image")]
    [InlineData("""{ "kind": "atlas", "image": "../Game.png" }""", "image")]
    public void Bad_atlas_names_file_and_place(string json, string place)
    {
        // The image is valid, so the JSON is the only possible cause of the exception.
        content.Png("Atlas/Bad.png", 64, 64);
        content.WriteFile("Atlas/Bad.json", json);
        var e = Assert.Throws<ContentException>(() => Resources.Load<SpriteAtlas>("Atlas/Bad"));
        Assert.Equal(place, e.Place);
        Assert.Equal("Atlas/Bad", e.File); // the resource path, not where the game is installed
    }

    [Fact]
    public void Not_a_png_is_reported()
    {
        content.WriteFile("Atlas/Broken.png", "hello, not an image at all");
        // An atlas without "sprites" or "image" leaves the PNG's bytes as the thing to complain
        // about.
        content.WriteFile("Atlas/Broken.json", """{ "kind": "atlas" }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<SpriteAtlas>("Atlas/Broken"));
        Assert.Contains("not a PNG", e.Message);
    }

    [Fact]
    public void Json_of_another_kind_is_not_an_atlas()
    {
        // Another kind gives null, not an exception.
        content.WriteFile("Atlas/Scene.json", """{ "kind": "scene", "objects": [] }""");
        Assert.Null(Resources.Load<SpriteAtlas>("Atlas/Scene"));
    }

    private sealed class ExtraLoader : IAssetLoader
    {
        public Type AssetType => typeof(ScriptableAsset);
        public IReadOnlyList<string> Extensions { get; } = new[] { ".extra" };
        /// <summary>
        /// Refuses every path, so a lookup that honours CanLoad does not get to Load.
        /// </summary>
        public bool CanLoad(string fullPath, Type requested) => false;
        public object Load(string fullPath, string resourcePath, Type requested) => throw new NotSupportedException();
    }

    [Fact]
    public void A_loader_registered_early_keeps_the_built_in_kinds()
    {
        // Registering comes before this test reads Loaders; the built-in atlas loader must be in
        // the list all the same.
        Resources.RegisterLoader(new ExtraLoader());
        Assert.Contains(Resources.Loaders, l => l is SpriteAtlasLoader);
    }
}
