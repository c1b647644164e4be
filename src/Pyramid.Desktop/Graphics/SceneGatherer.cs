using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using EngineCamera = Pyramid.Engine.Rendering.Camera;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// What a frame draws, read from the world's active objects: the renderers not merged into scenery, the
/// lights, the particle emitters and the main camera. Its lists are kept from frame to frame.
/// </summary>
internal sealed class SceneGatherer
{
    public List<Renderer> Dynamic { get; } = [];

    public List<Light> Lights { get; } = [];

    public List<ParticleEmitter> Emitters { get; } = [];

    public EngineCamera? Camera { get; private set; }

    /// <summary>Reads the active scene and the kept objects; the batcher hears of every renderer it merged.</summary>
    public void Gather(World world, StaticBatcher batcher)
    {
        Dynamic.Clear();
        Lights.Clear();
        Emitters.Clear();
        Camera = null;
        batcher.BeginFrame();
        var roots = world.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], batcher);
        }

        var kept = world.PersistentRoots;
        for (var i = 0; i < kept.Count; i++)
        {
            Walk(kept[i], batcher);
        }

        batcher.EndFrame();
    }

    private void Walk(GameObject go, StaticBatcher batcher)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Renderer r:
                    if (!batcher.Visit(r) && r.Enabled)
                    {
                        Dynamic.Add(r);
                    }

                    break;
                case Light light when light.Enabled:
                    Lights.Add(light);
                    break;
                case ParticleEmitter emitter when emitter.Enabled && emitter.Renderer.Enabled && emitter.Renderer.RenderMode != ParticleRenderMode.None:
                    Emitters.Add(emitter);
                    break;
                case EngineCamera cam when cam.Enabled && Camera is null && go.Tag == "MainCamera":
                    Camera = cam;
                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, batcher);
        }
    }
}
