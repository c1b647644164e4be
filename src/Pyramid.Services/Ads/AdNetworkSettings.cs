
namespace Pyramid.Services.Ads;

/// <summary>How one simulated network behaves for one kind of advertisement; times in seconds of unscaled time.</summary>
public sealed record AdNetworkSettings(AdNetwork Network)
{
    /// <summary>From the start of a load to its outcome (an advert, no fill, or a failure).</summary>
    public double ReadySeconds { get; init; } = 2.0;

    /// <summary>Chance, 0 to 1, that a load that did not fail brings an advert.</summary>
    public double Fill { get; init; } = 1.0;

    /// <summary>Chance, 0 to 1, that a load fails with an error.</summary>
    public double Failures { get; init; }

    /// <summary>Wait after no fill or a failure before the next load.</summary>
    public double RetrySeconds { get; init; } = 5.0;

    /// <summary>How long an interstitial or a video shows before its close button appears.</summary>
    public double CloseSeconds { get; init; } = 1.5;

    /// <summary>Length of a rewarded video.</summary>
    public double VideoSeconds { get; init; } = 12.0;
}
