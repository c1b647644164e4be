
namespace Pyramid.Services.Ads;

/// <summary>One network's advert of one kind: not started, loading until a time, loaded, or on screen.</summary>
internal sealed class AdSlot(SimulatedNetwork network, AdKind kind, AdNetworkSettings settings)
{
    public enum Phase
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    public SimulatedNetwork Network { get; } = network;

    public AdKind Kind { get; } = kind;

    public AdNetworkSettings Settings { get; } = settings;

    public Phase State { get; set; }

    /// <summary>Unscaled time at which the load in progress comes back.</summary>
    public double DueAt { get; set; }

    public int Shown { get; set; }

    public int Loads { get; set; }

    public bool IsReady => State == Phase.Ready;
}
