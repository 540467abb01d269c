/*
 * Checks how the number of point lights reaching a surface is packed into a shader variant's
 * flags, with no window opened.
 */
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Rendering;

namespace Vask.PlayTests;

public sealed class LitVariantTests
{
    /// <summary>
    /// Counts round up to 0, 1, 2, 4 or 8: three lights take 4, five take 8, and twelve are capped
    /// at 8. An unlit material takes none, however many reach it.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(3, false, 4)]
    [InlineData(5, false, 8)]
    [InlineData(8, false, 8)]
    [InlineData(12, false, 8)]
    [InlineData(3, true, 0)]
    public void A_program_loops_over_the_fewest_lights_that_hold_every_one_reaching_the_surface(int reaching, bool unlit, int rounds)
    {
        var material = new Material { Unlit = unlit };
        foreach (var (shadows, skinned) in new[] { (false, false), (true, true) })
        {
            var flags = LitVariant.FlagsFor(material, shadows, skinned, ground: false, pointLights: reaching);
            Assert.Equal(rounds, LitVariant.PointLightsOf(flags));
            // The flags must stay below Count, with the other features both off and on.
            Assert.InRange(flags, 0, LitVariant.Count - 1);
            // The lights take bits of their own: the other features read as before.
            Assert.Equal(LitVariant.FlagsFor(material, shadows, skinned, ground: false), flags & ((1 << LitVariant.PointLightsShift) - 1));
        }
    }
}
