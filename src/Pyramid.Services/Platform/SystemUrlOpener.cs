using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Services.Platform;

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

    /// <summary>
    /// An absolute http or https address with a host and no user name or password in it. The one check
    /// for every address the game opens or takes from its settings: credentials in an address would be
    /// handed to the browser and shown in its address bar, and "https://store@elsewhere" hides its host.
    /// </summary>
    public static bool IsWebAddress([NotNullWhen(true)] string? address, [NotNullWhen(true)] out Uri? uri) =>
        WhyNotWebAddress(address, out uri) is null;

    /// <summary>Null for an address <see cref="IsWebAddress"/> takes; otherwise why it is refused.</summary>
    public static string? WhyNotWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return "it is not an absolute address";
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return "only http and https addresses are opened";
        }

        if (parsed.Host.Length == 0)
        {
            return "it names no host";
        }

        if (parsed.UserInfo.Length > 0)
        {
            return "it carries a user name or password";
        }

        uri = parsed;
        return null;
    }

    public bool OpenAddress(string address)
    {
        var refusal = WhyNotWebAddress(address, out var uri);
        if (refusal is not null || uri is null)
        {
            // The address may carry a password: say why, not what.
            log?.Warning($"Refused to open an address from the game: {refusal}.");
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
