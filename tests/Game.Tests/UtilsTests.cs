/*
 * Checks Utils helpers against fixed values: exits 0 to 3 pair with the one two steps on, wrapping
 * round (3 gives 1), and Flatten zeroes only Y.
 */
namespace Game.Tests;

public class UtilsTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void Opposite_exit(int exit, int opposite) => Assert.Equal(opposite, Utils.OppositeExits(exit));

    [Theory]
    [InlineData(-7, -1)]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void Sign(int v, int s) => Assert.Equal(s, Utils.Sign(v));

    [Fact]
    public void Flatten_drops_the_height() => Assert.Equal(new Vector3(1, 0, -2), Utils.Flatten(new Vector3(1, 5, -2)));
}
