namespace Pyramid.Game.Tests.AdsTest;

/// <summary>The way from a screen to the ads test panel, as the splash is to hold it: shown only while ads debug is on.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class AdsTestingLinkTests
{
    private const string Splash = """
        object AdsTestingEntry { AdsTestingLink { target: AdsTestingButton } }
        object Canvas {
            Canvas { }
            object AdsTestingButton {
                UIRect { }
                Button { onClick: [AdsTestingEntry AdsTestingLink.OpenScene] }
            }
        }
        """;

    [Fact]
    public void The_button_shows_only_while_debug_is_on_and_opens_the_panel()
    {
        using var host = new AdsHost();
        host.Game.LoadText(Splash);
        var lines = host.Run("show AdsTestingButton\nads debug on\nstep\nshow AdsTestingButton\npress AdsTestingButton\nstep\nscene\nfind AdsTesting");

        Assert.Equal(["false", "true"], AdsHost.Pairs(lines, "self"));
        Assert.Equal(["AdsTesting"], AdsHost.Pairs(lines, "scene"));
        Assert.Equal(["AdsTesting"], AdsHost.Pairs(lines, "found"));

        host.Run("ads debug off\nload AdsTesting\npress Back\nstep");
        Assert.Equal("GameSplash", host.Game.World.ActiveScene.Name);
    }
}
