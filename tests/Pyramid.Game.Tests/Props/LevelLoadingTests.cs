/*
 * Checks that a body tagged Rock entering the passage switches the scene to Tomb, on the step
 * after the event and with no request at the loader.
 */
namespace Pyramid.Game.Tests.Props;

public sealed class LevelLoadingTests
{
    [Fact]
    public void Any_body_entering_loads_the_tomb_directly_without_the_loading_screen()
    {
        using var host = new GameTestHost();
        host.LoadText("object Passage { BoxCollider { isTrigger: true }; Level_loading { } }");
        PropsConsole.Run(host, "enter Passage Rock");
        Assert.Equal("Fixture", host.World.ActiveScene.Name);

        host.Step();
        Assert.Equal("Tomb", host.World.ActiveScene.Name);
        Assert.Empty(host.Loader.Requests);
    }
}
