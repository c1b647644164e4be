/*
 * Tests how ad settings are read from text: Parse lays a file's lines over a base and throws on a
 * fault, while Load reads the shipped file and then an override, and logs a fault instead of
 * throwing. The built-in defaults are the yardstick throughout. The shipped file must therefore
 * change together with them, or the first test fails.
 */
using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Ads;

namespace Pyramid.Services.Tests.Ads;

public sealed class AdsSettingsFileTests
{
    [Fact]
    public void The_shipped_file_says_what_the_built_in_defaults_say()
    {
        var path = Path.Combine(AppContext.BaseDirectory, AdsSettingsFile.FileName);
        // The base is a new AdsSettings and not Default, so the comparison does not start from the
        // very object it is checked against.
        var shipped = AdsSettingsFile.Parse(File.ReadAllText(path), path, new AdsSettings());

        Assert.True(shipped.SameAs(AdsSettings.Default));
        Assert.Equal(
            [AdNetwork.AdMob, AdNetwork.EngineAds, AdNetwork.Heyzap, AdNetwork.AppLovin],
            shipped.Banner.Select(e => e.Network));
        Assert.Equal(
            [AdNetwork.AdMob, AdNetwork.EngineAds, AdNetwork.AdColony, AdNetwork.Heyzap, AdNetwork.Vungle, AdNetwork.AppLovin, AdNetwork.Chartboost],
            shipped.Rewarded.Select(e => e.Network));
        Assert.All(shipped.Interstitial.Concat(shipped.Rewarded).Concat(shipped.Banner), e => Assert.InRange(e.ReadySeconds, 0.5, 5));
    }

    [Fact]
    public void An_override_replaces_only_the_switches_and_sections_it_names()
    {
        // The last argument is the base. A named section replaces its whole list and is not
        // merged: the seven rewarded networks of the defaults become Vungle alone, while the seed
        // and the other two sections come through untouched.
        var settings = AdsSettingsFile.Parse("""
            debug = true   # on for this machine
            [rewarded]
            Vungle ready=0.5 fill=0.25 failures=0.1 retry=2 close=0 video=3
            """, "mine.settings", AdsSettings.Default);

        Assert.True(settings.Debug);
        Assert.Equal(AdsSettings.Default.Seed, settings.Seed);
        Assert.Equal(AdsSettings.Default.Banner, settings.Banner);
        Assert.Equal(AdsSettings.Default.Interstitial, settings.Interstitial);
        var vungle = Assert.Single(settings.Rewarded);
        Assert.Equal(new AdNetworkSettings(AdNetwork.Vungle) { ReadySeconds = 0.5, Fill = 0.25, Failures = 0.1, RetrySeconds = 2, CloseSeconds = 0, VideoSeconds = 3 }, vungle);
    }

    public static TheoryData<string, int, string> Broken() => new()
    {
        { "debug = maybe", 1, "debug must be true or false, got 'maybe'" },
        { "seed = x", 1, "seed must be a whole number, got 'x'" },
        { "volume = 3", 1, "unknown setting 'volume'" },
        { "just words", 1, "expected 'name = value' or a section" },
        { "[banners]", 1, "unknown section [banners]" },
        { "[banner\nAdMob", 1, "expected a section such as [banner]" },
        { "[banner]\nAdMob\n\n[banner]", 4, "section [banner] appears twice" },
        { "[banner]\nAdmob", 2, "unknown network 'Admob'" },
        { "[banner]\n3", 2, "unknown network '3'" },
        { "[banner]\nAdMob\nAdMob", 3, "AdMob is listed twice" },
        { "[interstitial]\nAdMob ready=soon", 2, "ready must be a number, got 'soon'" },
        { "[interstitial]\nAdMob ready", 2, "expected key=value, got 'ready'" },
        { "[interstitial]\nAdMob ready=-1", 2, "ready must be 0 or more" },
        { "[interstitial]\nAdMob fill=1.5", 2, "fill must be between 0 and 1" },
        { "[rewarded]\nAdMob video=0", 2, "video must be more than 0" },
        { "[rewarded]\nAdMob retry=NaN", 2, "retry must be a number" },
        { "[rewarded]\nAdMob colour=3", 2, "unknown key 'colour'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_fault_names_the_file_and_the_line(string text, int line, string problem)
    {
        var ex = Assert.Throws<AdsSettingsException>(() => AdsSettingsFile.Parse(text, "ads.settings", AdsSettings.Default));

        Assert.Equal(line, ex.Line);
        // Only the start is compared, so a message may go on with further detail after the
        // problem.
        Assert.StartsWith($"ads.settings:{line}: {problem}", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_override_is_an_error_and_the_game_goes_on_with_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("pyramid-ads-settings-").FullName;
        try
        {
            var defaults = Path.Combine(AppContext.BaseDirectory, AdsSettingsFile.FileName);
            var mine = Path.Combine(folder, AdsSettingsFile.FileName);
            // The fault is on the third line, after a valid switch. The result must still equal
            // the defaults, so debug = true is dropped along with the rest of the broken file.
            File.WriteAllText(mine, "debug = true\n[banner]\nAdMob ready=fast\n");
            var errors = new List<string>();
            var log = new Log();
            log.AddSink((level, text) =>
            {
                // Keeps errors only, so lines logged at other levels do not upset the exact match
                // below.
                if (level == LogLevel.Error)
                {
                    errors.Add(text);
                }
            });

            var settings = AdsSettingsFile.Load(defaults, mine, log);

            Assert.True(settings.SameAs(AdsSettings.Default));
            Assert.Equal([$"Ads settings: {mine}:3: ready must be a number, got 'fast'; the game goes on with the defaults."], errors);

            // Without the shipped file the built-in defaults run, and a good override still applies.
            File.WriteAllText(mine, "debug = true\n");
            settings = AdsSettingsFile.Load(Path.Combine(folder, "missing.settings"), mine, log);
            Assert.True(settings.Debug);
            Assert.Equal(AdsSettings.Default.Interstitial, settings.Interstitial);
        }
        finally
        {
            // Runs even when an assert throws, so a failed test leaves no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
