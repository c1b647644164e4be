using Pyramid.Engine.Core;

namespace Pyramid.Kit.Combat;

/// <summary>Hurts the player character while it touches the object's volume.</summary>
public class DamageOnContact : Behaviour
{
    /// <summary>Health taken per hit.</summary>
    public float damage = 25f;
}
