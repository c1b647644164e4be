namespace Pyramid.Services.Ads;

/// <summary>One network in a kind's list: which network it is, and its adapter.</summary>
public sealed class AdNetworkEntry(AdNetwork network, AdNetworkAdapter adapter)
{
    public readonly AdNetwork network = network;

    public readonly AdNetworkAdapter adapter = adapter;
}
