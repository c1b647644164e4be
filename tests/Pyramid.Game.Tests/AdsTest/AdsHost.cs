using Pyramid.Engine.Platform;
using Pyramid.Game.Platform;
using Pyramid.Services.Ads;
using Pyramid.Services.Loading;
using Pyramid.Services.Persistence;

namespace Pyramid.Game.Tests.AdsTest;

/// <summary>
/// The game with its real advertising mediation and loading screen in place of the recording stand-ins,
/// preferences in a temporary folder, and the console with its `ads` command.
/// </summary>
internal sealed class AdsHost : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-ads-").FullName;

    public AdsHost(string? settingsText = null)
    {
        Game = new GameTestHost();
        Preferences = new SqlitePreferences(folder, Game.Log);
        var settings = settingsText is null ? AdsSettings.Default : AdsSettingsFile.Parse(settingsText, "test.settings", AdsSettings.Default);
        Ads = new SimulatedAdService(Game.World, Preferences, settings);
        Game.World.AddService<IAdService>(Ads);
        Game.World.AddService<IAdConsent>(Ads);
        Game.World.AddService<ISceneLoader>(new LoadingScreenSceneLoader(Game.World));
        AdsConsoleCommands.AddTo(Game.Host.Console, Ads);
    }

    public GameTestHost Game { get; }

    public SqlitePreferences Preferences { get; }

    public SimulatedAdService Ads { get; }

    /// <summary>Runs a console script; fails the test on the first error. Returns what it printed, one entry a line.</summary>
    public string[] Run(string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var ok = Game.Host.RunScript(new StringReader(script), output, error);
        Assert.True(ok, error.ToString() + "\n" + output);
        return output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Runs a script whose last line must fail; returns the error.</summary>
    public string Fail(string script)
    {
        var error = new StringWriter();
        Assert.False(Game.Host.RunScript(new StringReader(script), new StringWriter(), error));
        return error.ToString();
    }

    public static string[] Pairs(string[] lines, string key) =>
        lines.Where(l => l.StartsWith(key + ": ", StringComparison.Ordinal)).Select(l => l[(key.Length + 2)..]).ToArray();

    public void Dispose()
    {
        Preferences.Dispose();
        Game.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
