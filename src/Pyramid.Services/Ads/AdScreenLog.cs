using Pyramid.Engine.Core;

namespace Pyramid.Services.Ads;

/// <summary>The last lines written to the on-screen debug log, each with the unscaled time it came.</summary>
public sealed class AdScreenLog(GameClock clock)
{
    public const int Capacity = 8;

    /// <summary>How long a line stays fully visible, then how long it takes to fade out.</summary>
    public const double HoldSeconds = 6.0;
    public const double FadeSeconds = 2.0;

    private readonly List<(string Text, double At)> lines = [];

    public int Count => lines.Count;

    public string TextAt(int index) => lines[index].Text;

    /// <summary>1 while the line is new, falling to 0 as it fades.</summary>
    public float AlphaAt(int index)
    {
        var age = clock.UnscaledTimeExact - lines[index].At;
        return age <= HoldSeconds ? 1f : (float)Math.Clamp(1.0 - ((age - HoldSeconds) / FadeSeconds), 0.0, 1.0);
    }

    public void Add(string text)
    {
        if (lines.Count == Capacity)
        {
            lines.RemoveAt(0);
        }

        lines.Add((text, clock.UnscaledTimeExact));
    }

    /// <summary>Drops the lines that have faded out.</summary>
    internal void Prune()
    {
        while (lines.Count > 0 && clock.UnscaledTimeExact - lines[0].At > HoldSeconds + FadeSeconds)
        {
            lines.RemoveAt(0);
        }
    }

    public void Clear() => lines.Clear();
}
