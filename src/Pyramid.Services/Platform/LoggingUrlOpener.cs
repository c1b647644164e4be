using Pyramid.Engine.Diagnostics;

namespace Pyramid.Services.Platform;

/// <summary>Headless runs (console, walkthrough, screenshots, tests) open no browser: the address goes to the log.</summary>
public sealed class LoggingUrlOpener(Log log) : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool OpenAddress(string address)
    {
        if (!SystemUrlOpener.IsWebAddress(address, out var uri))
        {
            log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }

        Opened.Add(uri.AbsoluteUri);
        log.Info($"Browser: {uri.AbsoluteUri}");
        return true;
    }
}
