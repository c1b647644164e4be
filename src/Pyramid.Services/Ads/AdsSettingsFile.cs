/*
 * Builds AdsSettings in layers: Load starts from the built-in defaults, then applies the shipped
 * file and the override in turn through TryRead, which hands the text to Parse. Parse walks the
 * lines, giving those before the first section header to Switch and those after it to Entry, and
 * Close stores each finished section. Settings are immutable and each step returns a copy, so a
 * fault halfway through a file discards all of that file and leaves the earlier layer intact.
 */
using System.Globalization;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Services.Ads;

/// <summary>
/// Reads the ads settings: "name = value" lines for the switches, then one section per kind
/// ("[banner]", "[interstitial]", "[rewarded]") listing its networks in mediation order, each line a
/// network's name and its "key=value" behaviours. '#' starts a comment. A file over the defaults
/// replaces only the sections and switches it names.
/// </summary>
public static class AdsSettingsFile
{
    public const string FileName = "ads.settings";

    /// <summary>
    /// The order must match the numeric values of AdKind, because Parse casts an index in this
    /// array straight to that enum.
    /// </summary>
    private static readonly string[] Sections = ["banner", "interstitial", "rewarded"];

    /// <summary>
    /// The shipped defaults, then the player's override over them. A broken file is logged as an error
    /// with its file and line, and the game goes on with what it had before that file.
    /// </summary>
    public static AdsSettings Load(string defaultsPath, string? overridePath, Log log)
    {
        var settings = AdsSettings.Default;
        if (File.Exists(defaultsPath))
        {
            settings = TryRead(defaultsPath, settings, log, "the built-in defaults are used");
        }
        else
        {
            log.Warning($"Ads settings '{defaultsPath}' not found; the built-in defaults are used.");
        }

        // A missing override is normal and passes silently, unlike missing defaults, which are
        // logged as a warning.
        if (overridePath is not null && File.Exists(overridePath))
        {
            settings = TryRead(overridePath, settings, log, "the game goes on with the defaults");
        }

        return settings;
    }

    /// <summary>Reads one file over <paramref name="over"/>; throws <see cref="AdsSettingsException"/> on the first fault.</summary>
    public static AdsSettings Parse(string text, string file, AdsSettings over)
    {
        var result = over;
        // Null means no header has been met yet. It is not null again afterwards, so a switch such
        // as "seed = 5" placed below a header is read as a network line and refused.
        List<AdNetworkSettings>? section = null;
        var kind = AdKind.Banner;
        var seen = new HashSet<AdKind>();
        // Splitting on '\n' alone also handles Windows line endings, as the Trim below removes the
        // '\r'.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (line.StartsWith('['))
            {
                // Stores the section that this header ends; it must run before kind changes, or
                // the list would land under the wrong kind.
                result = Close(result, kind, section);
                if (!line.EndsWith(']'))
                {
                    throw new AdsSettingsException(file, number, $"expected a section such as [banner], got '{line}'");
                }

                // Spaces inside the brackets are allowed: "[ banner ]" gives "banner". Case must
                // match.
                var name = line[1..^1].Trim();
                var index = Array.IndexOf(Sections, name);
                if (index < 0)
                {
                    throw new AdsSettingsException(file, number, $"unknown section [{name}] (known: [banner], [interstitial], [rewarded])");
                }

                kind = (AdKind)index;
                if (!seen.Add(kind))
                {
                    throw new AdsSettingsException(file, number, $"section [{name}] appears twice");
                }

                // A header with no networks under it therefore replaces that kind's list with an
                // empty one.
                section = [];
                continue;
            }

            if (section is null)
            {
                result = Switch(result, line, file, number);
            }
            else
            {
                section.Add(Entry(line, section, file, number));
            }
        }

        // The last section has no following header to store it, so it is stored here.
        return Close(result, kind, section);
    }

    private static AdsSettings TryRead(string path, AdsSettings over, Log log, string fallback)
    {
        try
        {
            return Parse(File.ReadAllText(path), path, over);
        }
        catch (AdsSettingsException ex)
        {
            log.Error($"Ads settings: {ex.Message}; {fallback}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only read failures and parse faults are absorbed; other exceptions reach the caller
            // of Load.
            log.Error($"Ads settings '{path}' could not be read ({ex.Message}); {fallback}.");
        }

        return over;
    }

    /// <summary>
    /// Replaces the whole list rather than merging, so networks left out of the section are
    /// dropped.
    /// </summary>
    private static AdsSettings Close(AdsSettings settings, AdKind kind, List<AdNetworkSettings>? section) => section is null
        ? settings
        : kind switch
        {
            AdKind.Banner => settings with { Banner = section },
            AdKind.Interstitial => settings with { Interstitial = section },
            _ => settings with { Rewarded = section },
        };

    private static AdsSettings Switch(AdsSettings settings, string line, string file, int number)
    {
        var equals = line.IndexOf('=');
        // Refuses both a missing '=' (-1) and an empty name (0). A switch given twice takes its
        // last value.
        if (equals <= 0)
        {
            throw new AdsSettingsException(file, number, $"expected 'name = value' or a section, got '{line}'");
        }

        var name = line[..equals].Trim();
        var value = line[(equals + 1)..].Trim();
        switch (name)
        {
            case "debug":
                return value switch
                {
                    "true" => settings with { Debug = true },
                    "false" => settings with { Debug = false },
                    _ => throw new AdsSettingsException(file, number, $"debug must be true or false, got '{value}'"),
                };
            case "seed":
                return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                    ? settings with { Seed = seed }
                    : throw new AdsSettingsException(file, number, $"seed must be a whole number, got '{value}'");
            default:
                throw new AdsSettingsException(file, number, $"unknown setting '{name}' (known: debug, seed)");
        }
    }

    private static AdNetworkSettings Entry(string line, List<AdNetworkSettings> section, string file, int number)
    {
        // Pairs are split at blanks, so "ready=2" works but "ready = 2" becomes three parts and is
        // refused.
        var parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // Enum.TryParse also accepts numbers, so "1" would pass as a network; the digit test turns
        // it away, and IsDefined refuses values that have no name.
        if (!Enum.TryParse<AdNetwork>(parts[0], ignoreCase: false, out var network) || !Enum.IsDefined(network) || char.IsDigit(parts[0][0]))
        {
            throw new AdsSettingsException(file, number, $"unknown network '{parts[0]}' (known: {string.Join(", ", Enum.GetNames<AdNetwork>())})");
        }

        foreach (var other in section)
        {
            if (other.Network == network)
            {
                throw new AdsSettingsException(file, number, $"{network} is listed twice in this section");
            }
        }

        // Starts from AdNetworkSettings' own defaults, not from the layer beneath, so an override
        // line must repeat every behaviour it wants to keep.
        var entry = new AdNetworkSettings(network);
        for (var p = 1; p < parts.Length; p++)
        {
            var pair = parts[p];
            var equals = pair.IndexOf('=');
            // Refuses "ready", "=2" and "ready=" alike.
            if (equals <= 0 || equals == pair.Length - 1)
            {
                throw new AdsSettingsException(file, number, $"expected key=value, got '{pair}'");
            }

            var key = pair[..equals];
            var text = pair[(equals + 1)..];
            // The invariant culture keeps '.' as the decimal point on every machine, and IsFinite
            // refuses NaN and infinities, which do parse.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            {
                throw new AdsSettingsException(file, number, $"{key} must be a number, got '{text}'");
            }

            entry = key switch
            {
                "ready" => entry with { ReadySeconds = AtLeast(value, 0, key, file, number) },
                "fill" => entry with { Fill = Chance(value, key, file, number) },
                "failures" => entry with { Failures = Chance(value, key, file, number) },
                "retry" => entry with { RetrySeconds = Above(value, key, file, number) },
                "close" => entry with { CloseSeconds = AtLeast(value, 0, key, file, number) },
                "video" => entry with { VideoSeconds = Above(value, key, file, number) },
                _ => throw new AdsSettingsException(file, number, $"unknown key '{key}' (known: ready, fill, failures, retry, close, video)"),
            };
        }

        return entry;
    }

    private static double AtLeast(double value, double min, string key, string file, int number) =>
        value >= min ? value : throw new AdsSettingsException(file, number, $"{key} must be {min} or more, got {value.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Zero is excluded. A retry of 0, for example, would make a failed load due again on the next
    /// frame.
    /// </summary>
    private static double Above(double value, string key, string file, int number) =>
        value > 0 ? value : throw new AdsSettingsException(file, number, $"{key} must be more than 0, got {value.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Both ends are allowed: 0 and 1 are certainties, for which the service draws no random
    /// number.
    /// </summary>
    private static double Chance(double value, string key, string file, int number) =>
        value is >= 0 and <= 1 ? value : throw new AdsSettingsException(file, number, $"{key} must be between 0 and 1, got {value.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Cuts at the first '#' anywhere in the line; there is no way to escape one.
    /// </summary>
    private static string StripComment(string line)
    {
        var hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }
}
