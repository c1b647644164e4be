using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Engine.Platform;

/// <summary>
/// Hands an http or https address to the desktop's opener (xdg-open, open on macOS) as a single
/// argument, without a shell, so no part of an address is ever read as a command or an option.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log? log;

    public SystemUrlOpener(Log? log = null)
    {
        this.log = log;
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress([NotNullWhen(true)] string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || parsed.Host.Length == 0)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    public bool OpenAddress(string address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            log?.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            log?.Warning($"Could not open '{uri.AbsoluteUri}' in the browser: {ex.Message}");
            return false;
        }
    }
}
