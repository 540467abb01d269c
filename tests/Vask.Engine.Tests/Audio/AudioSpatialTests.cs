using System.Numerics;
using Vask.Engine.Audio;

namespace Vask.Engine.Tests.Audio;

/// <summary>Distance gain and side of a point source.</summary>
public sealed class AudioSpatialTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(40f, 0f)]
    [InlineData(100f, 0f)]
    public void Attenuation_is_full_inside_the_near_distance_and_silent_from_the_far_one(float distance, float expected)
        => Assert.Equal(expected, AudioSpatial.Attenuation(distance, 2f, 40f), 4);

    [Fact]
    public void Attenuation_falls_steadily_between_the_near_and_far_distance()
    {
        var previous = 1f;
        for (var d = 2.5f; d < 40f; d += 0.5f)
        {
            var g = AudioSpatial.Attenuation(d, 2f, 40f);
            Assert.True(g < previous && g > 0f, $"gain {g} at {d} m after {previous}");
            previous = g;
        }

        // Twice as far is about half as loud near the source.
        Assert.InRange(AudioSpatial.Attenuation(4f, 2f, 40f), 0.45f, 0.5f);
    }

    [Fact]
    public void A_source_is_panned_by_the_listeners_right_axis_whichever_way_it_faces()
    {
        var facingZ = new AudioListener(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(1f, AudioSpatial.Pan(facingZ, new Vector3(10f, 0f, 0f)), 4);
        Assert.Equal(-1f, AudioSpatial.Pan(facingZ, new Vector3(-10f, 0f, 0f)), 4);
        Assert.Equal(0f, AudioSpatial.Pan(facingZ, new Vector3(0f, 0f, 10f)), 4);

        // Turned half round: what was on the right is now on the left.
        var turned = new AudioListener(Vector3.Zero, -Vector3.UnitX);
        Assert.Equal(-1f, AudioSpatial.Pan(turned, new Vector3(10f, 0f, 0f)), 4);

        // Right on top of the listener: in the middle, not flipping side to side.
        Assert.Equal(0f, AudioSpatial.Pan(facingZ, Vector3.Zero), 4);
        Assert.InRange(AudioSpatial.Pan(facingZ, new Vector3(0.2f, 0f, 0f)), 0.15f, 0.25f);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    public void Pan_gains_keep_the_centre_at_full_level_and_send_a_hard_pan_to_one_side(float pan, float left, float right)
    {
        var (l, r) = AudioSpatial.PanGains(pan);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }
}
