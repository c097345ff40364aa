/*
 * Loads a prefab whose Image takes its sprite from an atlas by name, then a second one with a
 * misspelt name that must raise a ContentException.
 */
namespace Heartline.Engine.Tests.Content;

public sealed class AtlasSpriteReferenceTests
{
    [Fact]
    public void A_sprite_field_takes_a_named_sprite_of_an_atlas_and_a_wrong_name_is_reported()
    {
        using var c = new ContentFolder();
        // The sprite's rect below, X 64 to 96 and Y 0 to 32, lies inside this 128 x 64 picture.
        c.Png("Atlas/UI.png", 128, 64);
        c.Json("Atlas/UI", "{ 'kind': 'atlas', 'sprites': { 'heart': { 'rect': [64, 0, 32, 32] } } }");
        c.Json("Prefab/Icon", "{ 'kind': 'prefab', 'root': { 'name': 'Icon', 'components': [ " +
            "{ 'type': 'Image', 'fields': { 'sprite': { 'asset': 'Atlas/UI', 'sprite': 'heart' } } } ] } }");
        var icon = Resources.Load<GameObject>("Prefab/Icon")!;
        var sprite = icon.GetComponent<Image>()!.sprite!;
        Assert.Equal("heart", sprite.Name);
        Assert.Equal(new PixelRect(64, 0, 32, 32), sprite.Rect);
        // The sprite points at the cached atlas, not at a second copy of it.
        Assert.Same(Resources.Load<SpriteAtlas>("Atlas/UI"), sprite.Atlas);

        c.Json("Prefab/Bad", "{ 'kind': 'prefab', 'root': { 'name': 'Bad', 'components': [ " +
            "{ 'type': 'Image', 'fields': { 'sprite': { 'asset': 'Atlas/UI', 'sprite': 'hart' } } } ] } }");
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad"));
        Assert.Contains("no sprite named 'hart'", e.Message);
        Assert.Contains("sprite", e.Place);
    }
}
