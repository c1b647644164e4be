/*
 * Registers the `ads` console command and carries it out on one SimulatedAdService. The first
 * argument picks a branch in Run, which either handles it there or passes it to a helper such as
 * Banner, Show or Close. No state is kept here: a branch acts on the service, then reads the
 * service back and prints name and value pairs, so the output shows what really happened rather
 * than what was asked. Words that a branch does not accept end in a ConsoleException.
 */
using System.Globalization;
using Pyramid.Engine.Console;

namespace Pyramid.Services.Ads;

/// <summary>The console's `ads` command: the mediation's state, and driving it as the game and a player do.</summary>
public static class AdsConsoleCommands
{
    /// <summary>
    /// The handler captures this service instance, so a console set up here keeps driving that one
    /// even if another service is made later.
    /// </summary>
    public static void AddTo(GameConsole console, SimulatedAdService ads) =>
        console.Add(
            "ads",
            "ads [debug on|off | close [skip] | consent true|false | init | banner POSITION [smart] | banner hide | show KIND [NETWORK] | screen]",
            "the advertising service: consent, start-up, each network's state; or drives it (POSITION top or bottom, KIND interstitial or rewarded)",
            (a, o) => Run(ads, a, o));

    private static void Run(SimulatedAdService ads, IReadOnlyList<string> a, ConsoleOutput o)
    {
        // With no arguments the verb is the empty string, which selects the status report.
        var verb = a.Count > 0 ? a[0] : "";
        switch (verb)
        {
            case "":
                Status(ads, o);
                break;
            case "debug":
                // The switch is evaluated before the assignment, so a wrong word throws and leaves
                // the debug flag as it was.
                ads.DebugEnabled = GameConsole.Arg(a, 1, "on|off") switch
                {
                    "on" => true,
                    "off" => false,
                    var other => throw new ConsoleException($"expected on or off, got '{other}'"),
                };
                o.Pair("debug", Bool(ads.DebugEnabled));
                break;
            case "close":
                // After this check a second argument can only be 'skip', which is why its mere
                // presence is enough to set the flag below.
                if (a.Count > 1 && a[1] != "skip")
                {
                    throw new ConsoleException($"expected 'skip', got '{a[1]}'");
                }

                Close(ads, skip: a.Count > 1, o);
                break;
            case "consent":
                // The service also writes the answer to its preferences, when it has them, and
                // updates a banner already on screen.
                ads.SetConsent(GameConsole.Arg(a, 1, "true|false") switch
                {
                    "true" => true,
                    "false" => false,
                    var other => throw new ConsoleException($"expected true or false, got '{other}'"),
                });
                o.Pair("consent", Consent(ads));
                break;
            case "init":
                // Repeating this is harmless: a second call is counted but starts no loads, and
                // the line below prints true again.
                ads.Initialize();
                o.Pair("initialized", Bool(ads.IsInitialized));
                break;
            case "banner":
                Banner(ads, a, o);
                break;
            case "show":
                Show(ads, a, o);
                break;
            case "screen":
                Screen(ads, o);
                break;
            default:
                throw new ConsoleException($"unknown ads command '{verb}'");
        }
    }

    private static void Status(SimulatedAdService ads, ConsoleOutput o)
    {
        o.Pair("consent", Consent(ads));
        o.Pair("initialized", Bool(ads.IsInitialized));
        o.Pair("debug", Bool(ads.DebugEnabled));
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            foreach (var entry in ads.Advertisers(kind))
            {
                // The cast holds because the service builds its entries with a SimulatedNetwork as
                // the adapter. One network object serves several kinds, so both readiness and the
                // shown count are asked for per kind.
                var network = (SimulatedNetwork)entry.adapter;
                o.Pair("ad", $"{SimulatedAdService.KindName(kind)} {network.Name} ready={Bool(SimulatedAdService.IsReady(entry, kind))} shown={network.ShownCount(kind).ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    private static void Close(SimulatedAdService ads, bool skip, ConsoleOutput o)
    {
        // Having nothing on screen is a normal answer, not an error.
        if (ads.Overlay is not { } overlay)
        {
            o.Pair("closed", "none");
            return;
        }

        // CloseOverlay would return null here and change nothing; checking first lets the user see
        // how long is left.
        if (!overlay.CanClose)
        {
            throw new ConsoleException($"the {SimulatedAdService.KindName(overlay.Kind)} from {overlay.NetworkName} shows its close button after {GameConsole.Format((float)overlay.CloseDelaySeconds)} s ({GameConsole.Format((float)overlay.ElapsedSeconds)} s so far)");
        }

        // Closing before the end reports no completion to whoever asked for the video, so it must
        // be requested with 'skip'.
        if (!overlay.VideoEnded && !skip)
        {
            throw new ConsoleException($"the video from {overlay.NetworkName} runs {GameConsole.Format((float)overlay.VideoSeconds)} s ({GameConsole.Format((float)overlay.ElapsedSeconds)} s so far); 'ads close skip' closes it early");
        }

        // Read before the close, as CloseOverlay does for its callback, so that the printed result
        // agrees with the reported one.
        var completed = overlay.VideoEnded;
        ads.CloseOverlay();
        o.Pair("closed", overlay.Kind == AdKind.Interstitial
            ? $"interstitial {overlay.NetworkName}"
            : $"rewarded {overlay.NetworkName} completed={Bool(completed)}");
    }

    private static void Banner(SimulatedAdService ads, IReadOnlyList<string> a, ConsoleOutput o)
    {
        var where = GameConsole.Arg(a, 1, "top|bottom|hide");
        if (where == "hide")
        {
            // This also cancels a banner that is still waiting for a network, since it clears the
            // wanted flag even when none is on screen.
            ads.HideBanner();
        }
        else
        {
            var position = where switch
            {
                "top" => BannerPosition.Top,
                "bottom" => BannerPosition.Bottom,
                _ => throw new ConsoleException($"expected top, bottom or hide, got '{where}'"),
            };
            // Checked before ShowBanner, so a mistyped option changes nothing.
            if (a.Count > 2 && a[2] != "smart")
            {
                throw new ConsoleException($"expected 'smart', got '{a[2]}'");
            }

            var type = a.Count > 2 ? BannerType.SmartBanner : BannerType.Banner;
            ads.ShowBanner(position, type);
        }

        // May print "waiting": `ads banner top` before `ads init` finds no loaded banner, and the
        // service fills the request on a later frame.
        o.Pair("banner", Describe(ads.Banner, ads.BannerWanted));
    }

    private static void Show(SimulatedAdService ads, IReadOnlyList<string> a, ConsoleOutput o)
    {
        var kind = GameConsole.Arg(a, 1, "interstitial|rewarded") switch
        {
            "interstitial" => AdKind.Interstitial,
            "rewarded" => AdKind.Rewarded,
            var other => throw new ConsoleException($"expected interstitial or rewarded, got '{other}'"),
        };
        if (a.Count > 2)
        {
            // Straight from one network, as the test panel's network buttons do.
            AdNetworkEntry? found = null;
            foreach (var entry in ads.Advertisers(kind))
            {
                // The comparison is by exact enum name, case included.
                if (entry.network.ToString() == a[2])
                {
                    found = entry;
                }
            }

            if (found is null)
            {
                throw new ConsoleException($"no {SimulatedAdService.KindName(kind)} network '{a[2]}' in the ads settings");
            }

            if (kind == AdKind.Interstitial)
            {
                // Goes to the adapter directly, passing over the service's choice of the first
                // ready network. The null means no callback hears of the close.
                found.adapter.ShowInterstitial(null);
            }
            else
            {
                found.adapter.ShowRewarded(null);
            }
        }
        else if (kind == AdKind.Interstitial)
        {
            // Takes the first ready network in list order. With none ready the service only logs
            // it, and the overlay printed below is whatever was there before.
            ads.ShowInterstitial();
        }
        else
        {
            ads.ShowRewarded();
        }

        o.Pair("overlay", Describe(ads.Overlay));
    }

    private static void Screen(SimulatedAdService ads, ConsoleOutput o)
    {
        o.Pair("banner", Describe(ads.Banner, ads.BannerWanted));
        o.Pair("overlay", Describe(ads.Overlay));
        o.Pair("paused", Bool(ads.HoldsGame));
        for (var i = 0; i < ads.ScreenLines.Count; i++)
        {
            o.Pair("screenlog", ads.ScreenLines.TextAt(i));
        }
    }

    /// <summary>
    /// A null banner has two meanings, told apart by the wanted flag: asked for but not yet loaded,
    /// or not asked for.
    /// </summary>
    private static string Describe(AdBanner? banner, bool wanted) => banner is null
        ? wanted ? "waiting" : "none"
        : $"{banner.Network} {(banner.Position == BannerPosition.Top ? "top" : "bottom")} {(banner.Type == BannerType.SmartBanner ? "smart" : "standard")} personalised={Bool(!banner.NonPersonalised)}";

    private static string Describe(AdOverlay? overlay) => overlay is null
        ? "none"
        : $"{SimulatedAdService.KindName(overlay.Kind)} {overlay.NetworkName} closable={Bool(overlay.CanClose)} progress={GameConsole.Format(overlay.Progress)} personalised={Bool(!overlay.NonPersonalised)}";

    /// <summary>
    /// Null means the player was never asked, which differs from a refusal, although both give
    /// non-personalised adverts.
    /// </summary>
    private static string Consent(SimulatedAdService ads) => ads.ConsentAnswer switch
    {
        null => "none",
        true => "true",
        false => "false",
    };

    /// <summary>
    /// Gives the lower-case words the command itself accepts; bool.ToString would give "True" and
    /// "False".
    /// </summary>
    private static string Bool(bool b) => b ? "true" : "false";
}
