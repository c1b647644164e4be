using System.Numerics;

namespace Pyramid.Desktop.Audio;

/// <summary>
/// Gain and pan of a sound at a position, heard from a listener: inverse-distance attenuation clamped
/// between a reference and a maximum distance (full volume inside the reference distance), and pan
/// along the listener's right.
/// </summary>
public static class AudioSpatializer
{
    /// <summary>Closest distance, in metres, at which a sound still gets louder as one approaches.</summary>
    public const float DefaultReferenceDistance = 1.5f;

    /// <summary>Distance, in metres, beyond which a sound gets no quieter.</summary>
    public const float DefaultMaxDistance = 40f;

    /// <summary>How far off-centre a sound beside the listener is panned; the far ear still hears it.</summary>
    public const float PanWidth = 0.8f;

    /// <returns>Gain in [0, 1] and pan in [-1 (left), 1 (right)].</returns>
    public static (float Gain, float Pan) Compute(
        Vector3 source,
        in AudioListenerPose listener,
        float referenceDistance = DefaultReferenceDistance,
        float maxDistance = DefaultMaxDistance,
        float rolloff = 1f)
    {
        referenceDistance = MathF.Max(0.01f, referenceDistance);
        maxDistance = MathF.Max(referenceDistance, maxDistance);
        var offset = source - listener.Position;
        var distance = offset.Length();
        if (!float.IsFinite(distance))
        {
            return (0f, 0f);
        }

        var clamped = Math.Clamp(distance, referenceDistance, maxDistance);
        var gain = referenceDistance / (referenceDistance + (MathF.Max(0f, rolloff) * (clamped - referenceDistance)));

        // Right on top of the listener a sound has no side; pan fades in over the reference distance.
        var pan = 0f;
        if (distance > 1e-4f)
        {
            var side = Vector3.Dot(offset / distance, listener.Right);
            var nearness = MathF.Min(1f, distance / referenceDistance);
            pan = Math.Clamp(side * PanWidth * nearness, -1f, 1f);
        }

        return (Math.Clamp(gain, 0f, 1f), pan);
    }
}
