/*
 * Loads an object whose scene text names nothing but a ParticleEmitter, and checks that it ends up
 * with two components, the second being the renderer the emitter uses.
 */
using Pyramid.Engine.Rendering;

namespace Pyramid.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void Every_emitter_has_one_particle_renderer()
    {
        var host = TestWorld.Load("object Fire { ParticleEmitter { } }");
        var fire = host.Get("Fire");

        var emitter = fire.GetComponent<ParticleEmitter>()!;
        Assert.Same(fire.GetComponent<ParticleSystemRenderer>(), emitter.Renderer);
        Assert.Equal(2, fire.Components.Count);
        Assert.Equal("particle", emitter.Renderer.Material!.Name);
    }
}
