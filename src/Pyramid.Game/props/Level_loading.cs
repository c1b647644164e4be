using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Props;

/// <summary>The hidden passage: whatever enters the volume loads the secret tomb, with no loading screen.</summary>
public class Level_loading : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        World.Scenes.LoadScene("Tomb");
    }
}
