using Pyramid.Engine.Console;
using Pyramid.Kit.Tests.Fixtures;

namespace Pyramid.Kit.Tests;

public sealed class KitConsoleCommandsTests : IDisposable
{
    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Player_tells_position_health_and_what_is_carried_tp_moves_it()
    {
        host.Load(KitTestHost.Room + """

            object Coin { position: 3 1 4; CollectableItem { displayName: "Old coin" }; BoxCollider { isTrigger: true; size: 2 3 2 } }
            """);
        host.Step();
        Assert.Contains("position: 0 0 0", host.Console("player"));
        Assert.Contains("health: 100", host.Console("player"));
        Assert.Contains("carrying: nothing", host.Console("player"));

        Assert.Equal(["position: 3 0 4"], host.Console("tp 3 0 4"));
        host.Step(2);
        Assert.Contains("target: Coin", host.Console("player"));
        Assert.Equal(["use: Coin"], host.Console("use"));
        host.Step();
        var lines = host.Console("player");
        Assert.Contains("carrying: Coin", lines);
        Assert.Contains("target: none", lines);
    }

    [Fact]
    public void Die_kills_the_player_and_the_kits_death_handling_follows()
    {
        host.Load(KitTestHost.Room.Replace("GameController : GameController { }", "GameController { HookedController { } }"));
        host.Console("tp 2 0 2");
        host.Step();
        Assert.Equal(["died: Player"], host.Console("die"));
        Assert.Contains("dead: true", host.Console("player"));
        host.Advance(4f);
        Assert.Contains("dead: false", host.Console("player"));
        Assert.Equal(["notified:1", "hook:1"], ((HookedController)host.Controller).Order);
    }

    [Theory]
    [InlineData("tp 1 2", "missing Z")]
    [InlineData("tp 1 two 3", "'two' is not a number")]
    public void Bad_arguments_are_clear_errors(string line, string message)
    {
        host.Load(KitTestHost.Room);
        var ex = Assert.Throws<ConsoleException>(() => host.Console(line));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_player_every_command_says_so()
    {
        host.Load("object Empty { }");
        foreach (var line in new[] { "die", "player", "tp 0 0 0", "use" })
        {
            var ex = Assert.Throws<ConsoleException>(() => host.Console(line));
            Assert.Contains("no player character", ex.Message, StringComparison.Ordinal);
        }
    }
}
