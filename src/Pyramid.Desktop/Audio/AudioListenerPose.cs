using System.Numerics;

namespace Pyramid.Desktop.Audio;

/// <summary>Where the ears are: the camera's position, the way it looks and its up direction (world space, Y up).</summary>
public readonly record struct AudioListenerPose(Vector3 Position, Vector3 Forward, Vector3 Up)
{
    public static AudioListenerPose AtOrigin { get; } = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);

    /// <summary>
    /// The listener's right: up × forward, since the engine's world is left-handed like most game
    /// engines' (X right, Y up, Z forward).
    /// </summary>
    public Vector3 Right
    {
        get
        {
            var right = Vector3.Cross(Up, Forward);
            var length = right.Length();
            return length > 1e-6f ? right / length : Vector3.UnitX;
        }
    }
}
