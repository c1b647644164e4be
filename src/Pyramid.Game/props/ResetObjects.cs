using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;

namespace Pyramid.Game.Props;

/// <summary>Lowers and hides the spikes four seconds after a scene event names them.</summary>
public class ResetObjects : Behaviour
{
    public GameObject? spikeObjects;

    public Animator? spikeAnimator;

    /// <summary>Bound to scene events; only "Spike" (exact case) schedules a reset. Resets are never cancelled.</summary>
    public void InvokingObject(string objectName)
    {
        if (objectName == "Spike")
        {
            Invoke("ResetSpike", 4f);
        }
    }

    public void ResetSpike()
    {
        spikeAnimator!.Play("Spikes_move_down");
        spikeObjects!.SetActive(false);
    }
}
