using Pyramid.Engine.Core;

namespace Pyramid.Services.Ads;

/// <summary>
/// An interstitial or a rewarded video on screen, over the whole window. Its close button shows after
/// the network's close delay; a video runs for its length, and closing it before then gives no reward.
/// Times are unscaled, since the game stands paused meanwhile.
/// </summary>
public sealed class AdOverlay
{
    private readonly GameClock clock;

    internal AdOverlay(GameClock clock, AdSlot slot, bool nonPersonalised, Action<string>? closed, Action<bool, string>? complete)
    {
        this.clock = clock;
        Slot = slot;
        NonPersonalised = nonPersonalised;
        Closed = closed;
        Complete = complete;
        OpenedAt = clock.UnscaledTimeExact;
        NetworkName = slot.Network.Name;
    }

    public AdKind Kind => Slot.Kind;

    public AdNetwork Network => Slot.Network.Network;

    /// <summary>The text by which the network names itself.</summary>
    public string NetworkName { get; }

    public bool NonPersonalised { get; }

    public double OpenedAt { get; }

    public double CloseDelaySeconds => Slot.Settings.CloseSeconds;

    public double VideoSeconds => Slot.Settings.VideoSeconds;

    public double ElapsedSeconds => clock.UnscaledTimeExact - OpenedAt;

    public bool CanClose => ElapsedSeconds >= CloseDelaySeconds - 1e-9;

    /// <summary>A rewarded video that has run to its end; an interstitial always counts as seen.</summary>
    public bool VideoEnded => Kind != AdKind.Rewarded || ElapsedSeconds >= VideoSeconds - 1e-9;

    /// <summary>0 to 1 along the video.</summary>
    public float Progress => Kind != AdKind.Rewarded ? 1f : (float)Math.Clamp(ElapsedSeconds / VideoSeconds, 0.0, 1.0);

    internal AdSlot Slot { get; }

    internal Action<string>? Closed { get; }

    internal Action<bool, string>? Complete { get; }
}
