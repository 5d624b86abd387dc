/*
 * Checks that texture entries decode to the right pixels and that sprite entries are cut from the
 * right texture with the right measurements. Each test writes a small bundle from generated PNGs,
 * loads it and compares the result with the numbers it was written with. A sprite finds its
 * texture through the entry's reference, in its own bundle or in another loaded one. Table-driven
 * tests feed in broken images and broken sprite records and expect null together with a warning
 * that gives the reason.
 */
using System.Text;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tests.Core;

namespace Reef.Tests.Assets.Decoders;

public sealed class TextureAndSpriteDecoderTests : DecoderTest
{

    [Fact]
    public void A_texture_entry_decodes_to_its_pixels_under_its_short_name()
    {
        var bundle = Bundles.Load(new BundleWriter("tex.ab").AddTexture("Assets/Res/Textures/fish.png", DecoderBundles.Png(4, 2, Sea)));

        var texture = bundle.LoadAsset<Texture2D>("fish");

        Assert.NotNull(texture);
        Assert.Equal("fish", texture.name);
        Assert.Equal((4, 2), (texture.width, texture.height));
        // The generated image has one red pixel at the lower left. An upside-down decode would
        // move it to (0, 1) and a mirrored one to (3, 0), so these three checks fix the
        // orientation.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 0));
        Assert.Equal(Sea, texture.GetPixel32(0, 1));
        Assert.Equal(Sea, texture.GetPixel32(3, 0));
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("Assets/Res/Textures/fish.png"));
    }

    public static TheoryData<string, byte[]> NotImages
    {
        get
        {
            var png = DecoderBundles.Png(8, 8, Sea);
            // Cloned so that the garbling leaves the intact bytes alone, which the truncated row
            // still needs.
            var garbled = (byte[])png.Clone();
            // Starts at 16 to leave the 8-byte PNG signature whole. XOR with a nonzero value
            // changes each later byte, so the data is recognised as a PNG but does not decode.
            for (var i = 16; i < garbled.Length; i++) garbled[i] ^= 0x5A;
            return new()
            {
                { "text", Encoding.UTF8.GetBytes("a carp, not a picture") },
                { "truncated", png[..(png.Length / 3)] },
                { "garbled after the signature", garbled },
                { "empty", [] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_not_an_image_give_no_texture_and_a_warning(string what, byte[] bytes)
    {
        // The intact texture beside the broken one shows that loading everything skips the failure
        // and returns the rest.
        var bundle = Bundles.Load(new BundleWriter("broken.ab").AddTexture("broken.png", bytes).AddTexture("good.png", DecoderBundles.Png(2, 2, Sea)));

        Assert.True(bundle.LoadAsset<Texture2D>("broken") is null, what + " decoded to a texture");
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("'broken.png' is not an image", StringComparison.Ordinal));
        Assert.Equal(["good"], bundle.LoadAllAssets<Texture2D>().Select(t => t.name));
    }

    [Fact]
    public void A_sprite_is_cut_from_the_texture_of_its_own_bundle()
    {
        var bundle = Bundles.Load(new BundleWriter("fish.ab")
            .AddTexture("Assets/Res/Textures/atlas.png", DecoderBundles.Png(64, 32, Sea))
            .AddSprite("Assets/Res/Sprites/carp.png", BundleReference.Local("Assets/Res/Textures/atlas.png"),
                new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.25f), 32f, new Vector4(1, 2, 3, 4)));

        var sprite = bundle.LoadAsset<Sprite>("carp");

        Assert.NotNull(sprite);
        Assert.Equal("carp", sprite.name);
        Assert.Same(bundle.LoadAsset<Texture2D>("atlas"), sprite.texture);
        Assert.Equal(new Rect(16, 8, 32, 16), sprite.rect);
        // The pivot is written as a fraction of the rectangle and read back in pixels from its
        // corner: 0.5 * 32 = 16 and 0.25 * 16 = 4.
        Assert.Equal(new Vector2(16f, 4f), sprite.pivot);
        Assert.Equal(32f, sprite.pixelsPerUnit);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.border);
        // Size in units is the rectangle divided by pixels per unit: 32 / 32 = 1 and 16 / 32 =
        // 0.5.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), sprite.bounds.size);
    }

    [Fact]
    public void A_sprite_finds_its_texture_in_another_loaded_bundle_and_none_while_that_bundle_is_away()
    {
        var sprites = new BundleWriter("sprites.ab").AddSprite("gold.png", new BundleReference("textures.ab", "Assets/Res/Textures/gold.png"),
            new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, default);
        var textures = new BundleWriter("textures.ab").AddTexture("Assets/Res/Textures/gold.png", DecoderBundles.Png(8, 8, Sea));

        var alone = Bundles.Load(sprites);
        Assert.Null(alone.LoadAsset<Sprite>("gold"));
        Assert.True(Log.Contains("in bundle 'textures.ab', which is not loaded"));
        // Unloaded here because the same writer is used again below, which writes to the same path
        // and loads under the same bundle name.
        alone.Unload(true);

        // The texture bundle has to be in place before the sprite is asked for, since the
        // reference is followed at that moment.
        var texture = Bundles.Load(textures).LoadAsset<Texture2D>("gold");
        var sprite = Bundles.Load(sprites).LoadAsset<Sprite>("gold");
        Assert.NotNull(sprite);
        Assert.Same(texture, sprite.texture);
    }

    /// <summary>
    /// A record holds only the measurements; the texture comes from the entry's reference, so the
    /// flag can take it away separately. Against the 8x8 texture, x = 4 with width 8 reaches 12,
    /// and y = -1 starts below the edge. Zero pixels per unit is refused with the same message as a
    /// record that is too short.
    /// </summary>
    public static TheoryData<string, byte[], bool, string> BadSprites => new()
    {
        { "short record", new byte[10], true, "is not a sprite record" },
        { "no texture named", new SpriteRecord(new Rect(0, 0, 4, 4), Vector2.zero, 100f, default).Encode(), false, "names no texture" },
        { "rectangle past the edge", new SpriteRecord(new Rect(4, 0, 8, 8), Vector2.zero, 100f, default).Encode(), true, "lies outside its 8x8 texture" },
        { "rectangle below the origin", new SpriteRecord(new Rect(0, -1, 4, 4), Vector2.zero, 100f, default).Encode(), true, "lies outside its 8x8 texture" },
        { "zero pixels per unit", new SpriteRecord(new Rect(0, 0, 4, 4), Vector2.zero, 0f, default).Encode(), true, "is not a sprite record" },
    };

    [Theory]
    [MemberData(nameof(BadSprites))]
    public void A_damaged_sprite_gives_no_sprite_and_says_why(string what, byte[] record, bool withTexture, string warning)
    {
        // The texture itself is in the bundle for every row, so the row without it lacks the
        // reference alone.
        BundleReference[] references = withTexture ? [BundleReference.Local("tex.png")] : [];
        // The sprite goes in as raw bytes through Add, because a record that is too short could
        // not be expressed through AddSprite.
        var bundle = Bundles.Load(new BundleWriter("bad-sprite.ab")
            .AddTexture("tex.png", DecoderBundles.Png(8, 8, Sea))
            .Add("bad.png", BundleObjectType.Sprite, record, references));

        Assert.Null(bundle.LoadAsset<Sprite>("bad"));
        Assert.True(Log.Contains(warning), what + ": expected a warning containing '" + warning + "'");
    }
}
