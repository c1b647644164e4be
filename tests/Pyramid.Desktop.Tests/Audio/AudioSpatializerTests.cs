/*
 * Pins the gain and pan that AudioSpatializer.Compute gives for a source position and a listener
 * pose.
 */
using System.Numerics;
using Pyramid.Desktop.Audio;

namespace Pyramid.Desktop.Tests.Audio;

public sealed class AudioSpatializerTests
{
    private static readonly AudioListenerPose Listener = AudioListenerPose.AtOrigin;

    /// <summary>
    /// Up to the reference of 1.5 the gain stays at 1; beyond it the gain is reference / distance,
    /// so 3 gives 0.5. Past the maximum of 40 it holds at 1.5 / 40 = 0.0375.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 0.25f)]
    [InlineData(40f, 1.5f / 40f)]
    [InlineData(400f, 1.5f / 40f)]
    public void Gain_falls_with_inverse_distance_between_the_reference_and_the_maximum(float distance, float expected)
    {
        var (gain, _) = AudioSpatializer.Compute(new Vector3(0, 0, -distance), Listener, referenceDistance: 1.5f, maxDistance: 40f);

        Assert.Equal(expected, gain, 0.001f);
    }

    /// <summary>
    /// A source fully to one side gives 0.8, not 1. Inside the reference distance the pan shrinks
    /// in proportion: 0.3 / 1.5 * 0.8 = 0.16, which reaches 0 at the listener without a jump.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 0.8f)]
    [InlineData(-5f, 0f, 0f, -0.8f)]
    [InlineData(0f, 0f, -5f, 0f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0f, 0.16f)]
    public void Pan_follows_the_listeners_right(float x, float y, float z, float expected)
    {
        var (_, pan) = AudioSpatializer.Compute(new Vector3(x, y, z), Listener, referenceDistance: 1.5f);

        Assert.Equal(expected, pan, 0.001f);
    }

    [Fact]
    public void Turning_round_swaps_the_sides()
    {
        var turned = new AudioListenerPose(new Vector3(10, 0, 0), -Vector3.UnitZ, Vector3.UnitY);

        // The source is 15 - 10 = 5 away. No distances are passed, so the gain check also pins the
        // default reference at 1.5.
        var (gain, pan) = AudioSpatializer.Compute(new Vector3(15, 0, 0), turned);

        Assert.True(pan < -0.7f, $"pan {pan}: a source at +X is on the left of a listener looking along -Z");
        Assert.Equal(1.5f / 5f, gain, 0.001f);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_silent()
    {
        var (gain, pan) = AudioSpatializer.Compute(new Vector3(float.NaN, 0, 0), Listener);

        Assert.Equal(0f, gain);
        Assert.Equal(0f, pan);
    }
}
