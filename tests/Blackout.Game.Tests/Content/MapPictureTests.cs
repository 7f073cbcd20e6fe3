using Blackout.Game.Content.Maps;

namespace Blackout.Game.Tests.Content;

public sealed class MapPictureTests
{
    // Two by two cells in a 30 x 20 picture: cells of 10 pixels, the grid centred with 5 pixels of rock
    // on either side; the generator is a dot on floor, the first grid line at the top.
    [Fact]
    public void The_grid_fills_the_picture_as_far_as_it_fits_centred_first_line_on_top()
    {
        var map = MapParser.Parse("name: T\n---\n#G\n .");
        var picture = MapPicture.Render(map, 30, 20).Texture;
        Assert.Equal((30, 20), (picture.Width, picture.Height));

        var rock = picture.GetPixel(2, 5);
        var wall = picture.GetPixel(10, 5);
        var generator = picture.GetPixel(20, 5);
        var floor = picture.GetPixel(20, 15);
        Assert.Equal(rock, picture.GetPixel(27, 15));
        Assert.Equal(rock, picture.GetPixel(10, 15));
        Assert.Equal(floor, picture.GetPixel(15, 0));
        Assert.Equal(4, new[] { rock, wall, generator, floor }.Distinct().Count());
    }
}
