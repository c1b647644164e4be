/*
 * Checks how an installed version string reaches the label on screen and what becomes of a blank
 * one. GameVersion.Current is static and shared by the whole test run, so both tests remember it
 * first and put it back in a finally block, even when an assertion fails.
 */
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>The version label: what the program installs is what the player reads, and a label without text says so.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class VersionTextTests
{
    /// <summary>
    /// Holds two labels: one with a Text to write into, whose placeholder must be replaced, and
    /// Bare, which has none and must lead to the log message.
    /// </summary>
    private const string Fixture = """
        object Canvas {
            Canvas { }
            object VersionLabel {
                UIRect { }
                Text { text: "placeholder" }
                VersionText { prefix: "Version " }
            }
            object Bare { VersionText { } }
        }
        """;

    [Fact]
    public void The_label_shows_the_installed_version_when_its_scene_starts_and_a_label_without_text_is_logged()
    {
        var before = GameVersion.Current;
        try
        {
            // Installed before the fixture loads, because the label takes the version when its
            // scene starts. The spaces around it must be gone from the shown text.
            GameVersion.Use(" 2.4.1 ");
            using var host = new GameTestHost();
            host.LoadText(Fixture);
            host.Host.Step();

            Assert.Equal("Version 2.4.1", host.Get<Text>("Canvas/VersionLabel").text);
            // Asking for as many entries as the log holds searches all of it, wherever the message
            // was written.
            Assert.Contains("Canvas/Bare: VersionText has no Text on its object to write the version into.", host.Log.Last(host.Log.Count));
        }
        finally
        {
            GameVersion.Use(before);
        }
    }

    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("", GameVersion.Unreleased)]
    [InlineData("   ", GameVersion.Unreleased)]
    public void An_empty_version_reads_as_unreleased(string installed, string shown)
    {
        var before = GameVersion.Current;
        try
        {
            GameVersion.Use(installed);
            Assert.Equal(shown, GameVersion.Current);
        }
        finally
        {
            GameVersion.Use(before);
        }
    }
}
