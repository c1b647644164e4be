using Pyramid.Engine.Core;

namespace Pyramid.Engine.Audio;

/// <summary>The common base of the audio components: sources that play and the listener that hears them.</summary>
public abstract class AudioBehaviour : Component
{
}
