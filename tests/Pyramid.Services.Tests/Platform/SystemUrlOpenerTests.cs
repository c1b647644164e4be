using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Platform;

namespace Pyramid.Services.Tests.Platform;

public sealed class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("https://pyramid-game.example/store", true)]
    [InlineData("http://pyramid-game.example/privacy?lang=fr", true)]
    [InlineData("  https://pyramid-game.example/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://pyramid-game.example/", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("pyramid-game.example/store", false)]
    [InlineData("https://", false)]
    [InlineData("https://player:secret@pyramid-game.example/store", false)]
    [InlineData("https://player@pyramid-game.example/store", false)]
    [InlineData("https://pyramid-game.example@elsewhere.example/", false)]
    [InlineData("http://:secret@pyramid-game.example/", false)]
    [InlineData("https://pyramid-game.example/store?user=a@b", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_count(string? address, bool expected)
    {
        Assert.Equal(expected, SystemUrlOpener.IsWebAddress(address, out var uri));
        Assert.Equal(expected, uri is not null);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-a evil")]
    [InlineData("; rm -rf ~")]
    public void Anything_else_is_refused_and_logged_without_starting_a_process(string address)
    {
        var log = new Log();

        Assert.False(new SystemUrlOpener(log).OpenAddress(address));
        Assert.Contains("Refused", log.Last(1)[0], StringComparison.Ordinal);
    }
}
