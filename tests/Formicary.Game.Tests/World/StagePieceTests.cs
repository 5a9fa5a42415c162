/*
 * Checks two pure calculations, floor distance and trip pay, without starting a game.
 */
using System.Numerics;
using Formicary.Game.World;

namespace Formicary.Game.Tests.World;

public sealed class StagePieceTests
{
    /// <summary>
    /// In the first row the x and z gaps are 3 and 4, giving 5; the height gap of 7 plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 3f, -2f, 4f, 5f)]
    [InlineData(1f, 0f, 1f, 1f, 9f, 1f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f, 0f, -4f, 5f)]
    public void horizontal_distance_ignores_heights(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, AntUtility.DistanceXZ(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 5);
    }

    /// <summary>
    /// Shares and rate are multiplied first and capped, then the bonus applies: the second row caps
    /// at the maximum before halving. Fractions are dropped: 7 × 3 × 0.5 = 10.5 pays 10.
    /// </summary>
    [Theory]
    [InlineData(ulong.MaxValue / 2, 3, 1, 1f, ulong.MaxValue)]
    [InlineData(ulong.MaxValue, 1, 2, 0.5f, ulong.MaxValue / 2 + 1)]
    [InlineData(10UL, 3, 2, 1.5f, 90UL)]
    [InlineData(10UL, 0, 2, 1.5f, 0UL)]
    [InlineData(7UL, 3, 1, 0.5f, 10UL)]
    [InlineData(5UL, 2, 1, 0f, 0UL)]
    [InlineData(1UL << 40, 1 << 30, 2, 1f, ulong.MaxValue)]
    public void trip_coins_saturate_instead_of_wrapping(ulong perPiece, int shares, int rate, float bonus, ulong expected)
    {
        Assert.Equal(expected, NormalRole.TripCoins(perPiece, shares, rate, bonus));
    }
}
