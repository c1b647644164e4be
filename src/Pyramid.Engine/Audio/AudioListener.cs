namespace Pyramid.Engine.Audio;

/// <summary>
/// The ears of the scene, on the camera. Its volume and pause are the world's: every source that does
/// not ignore them is scaled by the volume and held silent while paused.
/// </summary>
public sealed class AudioListener : AudioBehaviour
{
    public float Volume
    {
        get => World.Audio.ListenerVolume;
        set => World.Audio.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }

    public bool Pause
    {
        get => World.Audio.ListenerPaused;
        set => World.Audio.ListenerPaused = value;
    }
}
