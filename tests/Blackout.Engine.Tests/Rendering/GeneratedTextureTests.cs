/*
 * Checks that generated textures repeat exactly for equal arguments, differ for different ones,
 * and never share pixels between calls. The first theory spoils one result before asking for the
 * next, which would expose a shared pixel array. The second compares pairs of calls whose
 * generator or arguments differ. Both take delegates instead of finished textures, so the test
 * body decides when each picture is made.
 */
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.Rendering;

// Generated pictures are drawn once per process and copied: each call still returns a texture of its own.
public sealed class GeneratedTextureTests
{
    public static TheoryData<string, Func<Texture>> Generators => new()
    {
        { "stone", () => ProceduralTextures.Stone(64, 3) },
        { "tiles", () => ProceduralTextures.Tiles(64, 5) },
        { "soft dot", () => ProceduralTextures.SoftDot(16) },
        { "blood", () => Sprites.BloodSplatter(64, 2).Texture },
        { "ring", () => Sprites.Ring(32, 3f).Texture },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void A_second_call_gives_the_same_pixels_in_a_texture_of_its_own(string what, Func<Texture> make)
    {
        var first = make();
        // A snapshot from before the edits below; holding on to the array itself would let them
        // change the expected value too.
        var expected = first.Pixels.ToArray();
        first.SetPixel(1, 1, new Color(0.5f, 0.25f, 0.75f, 0.5f));
        // Writes straight into the array, bypassing SetPixel. Flipping all eight bits changes the
        // byte whatever it held.
        first.Pixels[0] ^= 0xFF;

        var second = make();
        Assert.NotSame(first, second);
        Assert.True(expected.AsSpan().SequenceEqual(second.Pixels), what);
        Assert.Equal((first.Name, first.Repeat, first.Width, first.Height), (second.Name, second.Repeat, second.Width, second.Height));
        // The edit to the first texture must not show in the version of the second.
        Assert.Equal(1, second.Version);
    }

    // Any argument left out of the key would hand back the other picture.
    public static TheoryData<string, Func<Texture>, Func<Texture>> Different => new()
    {
        { "stone seed", () => ProceduralTextures.Stone(64, 1), () => ProceduralTextures.Stone(64, 2) },
        { "noise size", () => ProceduralTextures.Noise(32, 1), () => ProceduralTextures.Noise(64, 1) },
        { "noise and rust", () => ProceduralTextures.Noise(32, 4), () => ProceduralTextures.Rust(32, 4) },
        { "ring thickness", () => Sprites.Ring(32, 2f).Texture, () => Sprites.Ring(32, 6f).Texture },
        { "rounded radius", () => Sprites.RoundedRect(32, 16, 4f).Texture, () => Sprites.RoundedRect(32, 16, 8f).Texture },
        { "rounded width", () => Sprites.RoundedRect(32, 16, 4f).Texture, () => Sprites.RoundedRect(16, 32, 4f).Texture },
        { "solid colour", () => Sprites.Solid(4, 4, Color.White).Texture, () => Sprites.Solid(4, 4, new Color(1, 1, 1, 0.5f)).Texture },
        { "gradient ends", () => Sprites.VerticalGradient(4, 8, Color.White, new Color(0, 0, 0)).Texture, () => Sprites.VerticalGradient(4, 8, new Color(0, 0, 0), Color.White).Texture },
        { "emoji face", () => Sprites.Emoji(EmojiFace.Happy, 32).Texture, () => Sprites.Emoji(EmojiFace.Sad, 32).Texture },
        { "blood seed", () => Sprites.BloodSplatter(32, 1).Texture, () => Sprites.BloodSplatter(32, 2).Texture },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void Different_arguments_give_different_pictures(string what, Func<Texture> a, Func<Texture> b)
    {
        var (first, second) = (a(), b());
        // A difference in size is enough, which settles the noise size and rounded width rows. The
        // others have equal sizes and must differ in at least one byte; the solid colours differ
        // in alpha alone.
        Assert.False(first.Width == second.Width && first.Height == second.Height && first.Pixels.AsSpan().SequenceEqual(second.Pixels), what);
    }
}
