using Pyramid.Engine.Core;

namespace Pyramid.Engine.Physics;

/// <summary>Marks an object as a body that trigger volumes report (the player character carries one).</summary>
public sealed class Body : Component
{
    internal override void OnJoined() => World.Physics.MarkDirty();
}
