namespace Blackout.Engine.Raylib.Tests;

public sealed class MipChainTests
{
    // Sides halve down to 1 each on their own, as the upload reads the levels one after the other.
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]
    [InlineData(3, 5, 3, (15 + 2 + 1) * 4)]
    public void Levels_run_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var count);

        Assert.Equal(levels, count);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_averages_two_by_two_blocks_of_the_one_above()
    {
        // 4x2: a black and a white 2x2 block side by side, with a red pixel in the white one.
        byte[] black = [0, 0, 0, 255], white = [255, 255, 255, 255], red = [255, 0, 0, 255];
        byte[][] rows = [[.. black, .. black, .. white, .. red], [.. black, .. black, .. white, .. white]];
        var pixels = rows.SelectMany(r => r).ToArray();

        var chain = MipChain.Build(pixels, 4, 2, out var levels);

        Assert.Equal(3, levels);
        Assert.Equal(pixels, chain[..32]);
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 191, 191, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 128, 96, 96, 255 }, chain[40..44]);
    }
}
