namespace Pyramid.Engine.Core;

/// <summary>Yielded from a timed sequence to resume after that much game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
