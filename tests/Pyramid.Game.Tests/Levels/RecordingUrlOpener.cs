using Pyramid.Services.Platform;

namespace Pyramid.Game.Tests.Levels;

/// <summary>Remembers the addresses the game asked the browser to open.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool OpenAddress(string address)
    {
        Opened.Add(address);
        return true;
    }
}
