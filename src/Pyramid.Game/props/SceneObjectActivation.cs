using Pyramid.Engine.Core;

namespace Pyramid.Game.Props;

/// <summary>
/// Activates an object the scene keeps inactive, as soon as its own object is created and before any
/// object of the scene starts. It runs once; later hiding by other code is left alone.
/// </summary>
public class SceneObjectActivation : Behaviour
{
    public GameObject? sceneObject;

    protected override void Awake()
    {
        sceneObject!.SetActive(true);
    }
}
