namespace Pyramid.Engine.Tests.Scenes;

public sealed class ExtensionPrefabTests
{
    // A group that another file fills: the prefab instances may sit below a plain container.
    [Fact]
    public void Prefab_instances_below_a_plain_child_of_an_extension_are_expanded()
    {
        var host = TestWorld.Load("""
            prefab Lever { Switch { delay: 2; onUse: [Target Switch.Flip $name] }; object Handle { } }
            object Target { Switch { } }
            object Group { }
            extend Group {
                object Row {
                    Switch { onUse: [Target Switch.Flip $name] }
                    object "Lever B" : Lever { position: 1 0 0 }
                }
            }
            """);

        var lever = host.Get("Group/Row/Lever B");
        Assert.Equal(2f, lever.GetComponent<Switch>()!.delay);
        Assert.NotNull(host.World.FindByPath("Group/Row/Lever B/Handle"));
        lever.GetComponent<Switch>()!.onUse[0].Invoke();
        Assert.Equal("Lever B", host.Get("Target").GetComponent<Switch>()!.lastName);

        // A plain child keeps the extended object's name for "$name".
        host.Get("Group/Row").GetComponent<Switch>()!.onUse[0].Invoke();
        Assert.Equal("Group", host.Get("Target").GetComponent<Switch>()!.lastName);
    }
}
