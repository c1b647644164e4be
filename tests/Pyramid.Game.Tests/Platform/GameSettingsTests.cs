/*
 * Writes small settings files, loads them through GameSettings and compares the resulting
 * addresses with the defaults. GameSettings is static, so Dispose resets it after each test.
 */
using Pyramid.Engine.Diagnostics;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Tests.Platform;

[Collection(ProgramWideCollection.Name)]
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own file name.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "pyramid-settings-" + Guid.NewGuid().ToString("N") + ".settings");

    public void Dispose()
    {
        // File.Delete does not throw when the file is missing, which the absent-file test relies
        // on.
        File.Delete(file);
        GameSettings.Reset();
    }

    [Fact]
    public void The_file_sets_the_addresses_and_keeps_the_defaults_for_the_rest()
    {
        // The sample mixes a whole-line comment, a comment after a value, an equals sign without
        // spaces and a blank line. The # in legal#privacy has no space before it and must stay
        // part of the address.
        File.WriteAllText(file, """
            # The studio's pages
            developerStorePage = https://studio.example/games   # the "More games" button
            privacyPage=http://studio.example/legal#privacy

            """);

        GameSettings.Load(file);

        Assert.Equal("https://studio.example/games", GameSettings.DeveloperStorePage);
        Assert.Equal("http://studio.example/legal#privacy", GameSettings.PrivacyPage);
        Assert.Equal(GameSettings.DefaultGameStorePage, GameSettings.GameStorePage);
        Assert.Equal(GameSettings.DefaultPromotedGameStorePage, GameSettings.PromotedGameStorePage);
    }

    [Fact]
    public void Addresses_that_are_not_web_pages_unknown_names_and_bad_lines_are_logged_and_ignored()
    {
        File.WriteAllText(file, """
            developerStorePage = file:///home/player/.ssh/id_rsa
            gameStorePage = javascript:alert(1)
            storePage = https://studio.example/
            no equals sign here
            """);
        var log = new Log();

        GameSettings.Load(file, log);

        Assert.Equal(GameSettings.DefaultDeveloperStorePage, GameSettings.DeveloperStorePage);
        Assert.Equal(GameSettings.DefaultGameStorePage, GameSettings.GameStorePage);
        // Four lines, four log entries: two schemes that are not web addresses, one unknown name
        // and one line without an equals sign.
        Assert.Equal(4, log.Count);
        // Last(4)[0] is the oldest of the four entries and carries the line number 1.
        Assert.Contains(":1:", log.Last(4)[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_leaves_the_defaults()
    {
        GameSettings.Load(file + ".absent");

        Assert.Equal(GameSettings.DefaultDeveloperStorePage, GameSettings.DeveloperStorePage);
        Assert.True(Pyramid.Services.Platform.SystemUrlOpener.IsWebAddress(GameSettings.DefaultPrivacyPage, out _));
    }
}
