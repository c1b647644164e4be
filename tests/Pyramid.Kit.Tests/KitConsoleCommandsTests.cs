/*
 * Runs the kit's console commands as typed lines and checks both the lines they print and their
 * effect on the world. Successful commands return a list of text lines, compared whole, while bad
 * input or a missing player surfaces as a ConsoleException with a telling message. The walk
 * command is tested on a course of obstacles whose positions decide the reason it stops. Some
 * commands, such as tp, are followed by a step so that contacts are up to date before the next
 * command reads them.
 */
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

        // Puts the player inside the coin's volume, which is centred on x 3 and z 4. The steps
        // that follow let the contact register, so that the coin becomes the target.
        Assert.Equal(["position: 3 0 4"], host.Console("tp 3 0 4"));
        host.Step(2);
        Assert.Contains("target: Coin", host.Console("player"));
        Assert.Equal(["use: Coin"], host.Console("use"));
        host.Step();
        var lines = host.Console("player");
        Assert.Contains("carrying: Coin", lines);
        // Once carried, the coin must no longer be offered, although the player has not moved.
        Assert.Contains("target: none", lines);
    }

    [Fact]
    public void Die_kills_the_player_and_the_kits_death_handling_follows()
    {
        // Swaps in the controller that records its callbacks; the cast at the end of the test
        // depends on this replacement taking effect.
        host.Load(KitTestHost.Room.Replace("GameController : GameController { }", "GameController { HookedController { } }"));
        host.Console("tp 2 0 2");
        host.Step();
        Assert.Equal(["died: Player"], host.Console("die"));
        Assert.Contains("dead: true", host.Console("player"));
        host.Advance(4f);
        Assert.Contains("dead: false", host.Console("player"));
        // Subscribers are notified before the controller's own hook runs, and both already see the
        // raised respawn count of 1.
        Assert.Equal(["notified:1", "hook:1"], ((HookedController)host.Controller).Order);
    }

    // A wall across the way north, a low harm to the west, a deadly one to the east.
    private const string Course = KitTestHost.Room + """

        object Wall { position: 0 1 5; BoxCollider { size: 6 2 0.4 } }
        object Embers { position: -4 0 0; DamageOnContact { damage: 10 }; BoxCollider { isTrigger: true; center: 0 0.3 0; size: 1 0.6 3 } }
        object Pit { position: 4 0 0; DamageOnContact { damage: 500 }; BoxCollider { isTrigger: true; center: 0 0.3 0; size: 1 0.6 3 } }
        """;

    /// <summary>
    /// One row per way to stop. The walks to -7 and 7 cross the strips around x -4 and 4, whose
    /// damage of 10 and 500 against a health of 100 decides between hurt and died.
    /// </summary>
    [Theory]
    [InlineData("walk 2 -3", "arrived", null)]
    [InlineData("walk -1 -6 run", "arrived", null)]
    [InlineData("walk 0 9", "blocked", null)]
    [InlineData("walk -7 0", "hurt", "Embers")]
    [InlineData("walk 7 0 run", "died", "Pit")]
    public void Walk_goes_by_the_stick_and_says_why_it_stopped(string line, string stopped, string? hitBy)
    {
        host.Load(Course);
        host.Step();
        var lines = host.Console(line);

        Assert.Contains($"stopped: {stopped}", lines);
        var words = line.Split(' ');
        var target = new System.Numerics.Vector2(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
        var at = host.Player.Transform.Position;
        var distance = System.Numerics.Vector2.Distance(new(at.X, at.Z), target);
        // Checks both directions: "arrived" requires being within the radius, and any other reason
        // requires being outside it.
        Assert.Equal(stopped == "arrived", distance <= ConsoleWalk.ArriveRadius);
        if (stopped == "blocked")
        {
            // The wall's near face is at z 4.8, so the player must have come close to it without
            // passing through. The target at z 9 lies behind it.
            Assert.InRange(at.Z, 3.5f, 4.8f);
        }

        if (hitBy is null)
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("hit by", StringComparison.Ordinal));
            // Full health confirms that the printed lines did not leave out a hit.
            Assert.Equal(100f, host.Player.Health);
        }
        else
        {
            Assert.Contains($"hit by: {hitBy}", lines);
        }
    }

    [Fact]
    public void Walk_stops_at_the_frame_limit_and_turn_turns_the_view_by_the_mouse()
    {
        host.Load(Course);
        host.Step();
        Assert.Contains("yaw: 90", host.Console("turn 90"));
        // Turns add up: 90 and then -45 leave the view at 45.
        Assert.Contains("yaw: 45", host.Console("turn -45"));

        // Thirty frames are far too few to cover 25 units, so the limit ends the walk before the
        // target does.
        host.Host.Console.MaxFramesPerCommand = 30;
        Assert.Contains("stopped: time out", host.Console("walk 0 -25"));
        // The walk works by holding the stick, so it must let go when cut short, or the player
        // would keep moving afterwards.
        Assert.Equal(0f, host.World.Input.Move.LengthSquared());
    }

    [Theory]
    [InlineData("walk 1", "missing Z")]
    [InlineData("walk 1 2 fly", "'fly'")]
    [InlineData("turn 400", "-360 to 360")]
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
        // A scene without a player, loaded so that the commands fail on the missing character. The
        // arguments below are well formed, so they cannot be the cause of the error.
        host.Load("object Empty { }");
        foreach (var line in new[] { "die", "player", "tp 0 0 0", "use", "walk 1 1" })
        {
            var ex = Assert.Throws<ConsoleException>(() => host.Console(line));
            Assert.Contains("no player character", ex.Message, StringComparison.Ordinal);
        }
    }
}
