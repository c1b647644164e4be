/*
 * Lists the four particle kinds; Fire is the default, being zero.
 */
namespace Pyramid.Engine.Rendering;

public enum ParticleKind
{
    Fire,
    Dust,
    Sparkle,
    Water,
}
