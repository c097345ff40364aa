/*
 * Checks that UGUIAtlas loads an atlas on the first sprite request and caches the result per
 * entered world, including a failed load. The test writes a minimal image and a JSON description
 * into a temporary directory, asks for sprites there, then enters a second world whose directory
 * does not exist.
 */
using System.Buffers.Binary;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Game.Tests.framework;

public class UGUIAtlasTests
{
    [Fact]
    public void Loads_Atlas_Game_once_and_hands_out_named_sprites()
    {
        var dir = Path.Combine(Path.GetTempPath(), "heartline-ugui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Atlas"));
        // 33 bytes are the PNG signature (8) plus one IHDR chunk (25). Only the signature, chunk
        // type and big-endian width and height are filled in; there is no pixel data.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 128);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 128);
        File.WriteAllBytes(Path.Combine(dir, "Atlas", "Game.png"), png);
        File.WriteAllText(Path.Combine(dir, "Atlas", "Game.json"), """{ "kind": "atlas", "sprites": { "heart": { "rect": [0, 0, 32, 32] } } }""");
        try
        {
            using var driver = new HeadlessDriver(dir);
            using var current = driver.Enter();
            Assert.Empty(UGUIAtlas.atlas);
            var heart = UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Game, "heart");
            Assert.NotNull(heart);
            Assert.Equal("heart", heart!.Name);
            Assert.Single(UGUIAtlas.atlas);
            var loaded = UGUIAtlas.atlas[UGUIAtlas.AtlasType.Game];
            Assert.Null(UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Game, "star"));
            // The failed lookup of a sprite must not reload or replace the cached atlas.
            Assert.Same(loaded, UGUIAtlas.atlas[UGUIAtlas.AtlasType.Game]);

            // a missing atlas is remembered as missing
            using var world = new HeadlessDriver(Path.Combine(dir, "nothing-here"));
            using var currentNow = world.Enter(); // the newer world from here on
            Assert.Empty(UGUIAtlas.atlas);
            Assert.Null(UGUIAtlas.GetSprite(UGUIAtlas.AtlasType.Game, "heart"));
            // The key is present although loading failed.
            Assert.True(UGUIAtlas.atlas.ContainsKey(UGUIAtlas.AtlasType.Game));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
