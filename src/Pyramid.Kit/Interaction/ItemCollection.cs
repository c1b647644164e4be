using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>Lets the player collect or use the object while switched on.</summary>
public class ItemCollection : Behaviour
{
}
