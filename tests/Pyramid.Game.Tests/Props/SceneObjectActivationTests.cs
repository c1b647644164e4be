/*
 * Checks that SceneObjectActivation shows its object before either probe reaches Start, though it
 * comes last in the scene, and does not show it again later.
 */
using Pyramid.Engine.Scenes;

namespace Pyramid.Game.Tests.Props;

public sealed class SceneObjectActivationTests
{
    [Fact]
    public void The_object_is_active_before_any_object_starts_and_later_hiding_is_left_alone()
    {
        // The scene text names StartProbe, so its assembly is registered before loading.
        ComponentRegistry.Register(typeof(StartProbe).Assembly);
        using var host = new GameTestHost();
        host.LoadText("""
            object Early { StartProbe { watch: Hidden } }
            object Hidden { active: false; StartProbe { watch: Hidden } }
            object Activator { SceneObjectActivation { sceneObject: Hidden } }
            """);
        Assert.True(host.Get<StartProbe>("Early").sawActive);
        Assert.True(host.Get<StartProbe>("Hidden").sawActive);

        host.Get("Hidden").SetActive(false);
        host.Advance(1f);
        Assert.False(host.Get("Hidden").ActiveSelf);
    }
}
