using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;

namespace Pyramid.Kit.UI;

/// <summary>
/// The touch rig's audio helper: the rig's own sounds (button clicks) must be heard whatever the
/// listener's volume and while the game is paused, so it sets the two bypass flags on every source it
/// lists, when switched on and on every frame after, so a source added to the list or a flag changed
/// takes effect on the next frame.
/// </summary>
public sealed class ListenerBypassAudio : Behaviour
{
    public List<AudioSource> targetSources = [];

    public bool ignoreListenerVolume;

    public bool ignoreListenerPause;

    /// <summary>Kept for the interface layer's old immediate mode; this engine's widgets do not use it.</summary>
    public bool UseGUILayout { get; set; } = true;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    /// <summary>Sets the flags on the listed sources now.</summary>
    public void Apply()
    {
        for (var i = 0; i < targetSources.Count; i++)
        {
            var source = targetSources[i];
            if (source is null || source.GameObject.IsDestroyed)
            {
                continue;
            }

            source.ignoreListenerVolume = ignoreListenerVolume;
            source.ignoreListenerPause = ignoreListenerPause;
        }
    }
}
