/*
 * Checks AngleClamp.Clamp on a table where negative results come back as 0 to 360, so -2 reads as
 * 358. With bounds -2 and 2, 177.9 lands on 2 but 179 on 358.
 */
using Quarry.Game.Core;

namespace Quarry.Game.Tests.Core;

public sealed class AngleClampTests
{
    [Theory]
    [InlineData(10, -2, 2, 2)]
    [InlineData(350, -2, 2, 358)]
    [InlineData(1, -2, 2, 1)]
    [InlineData(359, -2, 2, 359)]
    [InlineData(100, -2, 2, 2)]
    [InlineData(179, -2, 2, 358)]
    [InlineData(180, -2, 2, 358)]
    [InlineData(-30, -15, 15, 345)]
    [InlineData(270, -6, 6, 354)]
    [InlineData(-5, -6, 6, 355)]
    [InlineData(177.9f, -2, 2, 2)]
    [InlineData(720 + 1, -2, 2, 1)]
    public void Angles_clamp_into_the_arc_the_way_the_vehicles_expect(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, AngleClamp.Clamp(angle, min, max), 3);
}
