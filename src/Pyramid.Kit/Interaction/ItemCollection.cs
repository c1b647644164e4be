using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// Lets the player collect or use the object while switched on. It sits on a usable object or below it;
/// switched off (or on an inactive object) the object's prompt and use are gone, so scenes and game code
/// arm and disarm torches, stands and buttons through it.
/// </summary>
public class ItemCollection : Behaviour
{
}
