/*
 * Supplies the serializer tests with a small scene in the engine's text format and with lookups
 * for its components. Host loads the scene into a fresh world, and the lookups fetch a component
 * by object name from the host they are given, so tests may hold several independent worlds at
 * once.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using Pyramid.Kit.UI;

namespace Pyramid.Game.Tests.Serializers;

/// <summary>A small scene with one component of each saved kind, and helpers to write and read them.</summary>
internal static class SerializerFixture
{
    /// <summary>
    /// Tests rely on details here. Stand has a second clip, Spin, to serve as a value other than
    /// the default Hover, and Rig carries two audio sources, so a reference to one of them must
    /// tell them apart.
    /// </summary>
    public const string Scene = """
        object Stand {
            ClipAnimation { defaultClip: Hover; clips: [{ name: Hover; loop: true; tracks: [{ path: Relic; property: Position; keys: [0 0 0 0, 2 0 1 0] }] }, { name: Spin; tracks: [{ path: Relic; property: Rotation; keys: [0 0 0 0, 1 0 90 0] }] }] }
            object Relic { }
        }
        object Door {
            Animator { defaultState: Open; states: [{ name: Open; tracks: [{ path: Leaf; property: Position; keys: [0 0 0 0, 2 0 3 0] }] }] }
            AudioSource { clip: DoorRumble }
            object Leaf { }
        }
        object Rig {
            AudioSource { clip: MenuClick }
            AudioSource { clip: LeverClick }
            ListenerBypassAudio { targetSources: [.] }
        }
        object Ears { AudioListener { } }
        object Fire { ParticleEmitter { kind: Fire } }
        """;

    /// <summary>
    /// The caller owns the host and has to dispose of it.
    /// </summary>
    public static GameTestHost Host()
    {
        var host = new GameTestHost();
        host.LoadText(Scene);
        return host;
    }

    public static ClipAnimation Clip(GameTestHost h) => h.Get<ClipAnimation>("Stand");

    public static Animator Animator(GameTestHost h) => h.Get<Animator>("Door");

    public static AudioSource Source(GameTestHost h) => h.Get<AudioSource>("Door");

    public static ListenerBypassAudio Bypass(GameTestHost h) => h.Get<ListenerBypassAudio>("Rig");

    public static ParticleSystemRenderer Particles(GameTestHost h) => h.Get<ParticleSystemRenderer>("Fire");

    /// <summary>The keys of the component's written object, in order.</summary>
    public static List<string> WrittenKeys(Component c)
    {
        // The names are copied into a list before the document is disposed, since its elements
        // cannot be read afterwards.
        using var doc = System.Text.Json.JsonDocument.Parse(ComponentSerialization.WriteComponent(c));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }
}
