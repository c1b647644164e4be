/*
 * Advances the world by one step, with waiting behaviours started before the update pass.
 * Destruction queued along the way is carried out after physics, ahead of pending scene loads and
 * the frame event. Input is cleared last, so updates and frame listeners still see this frame's
 * presses.
 */
namespace Pyramid.Engine.Core;

// One fixed step of the game, in the order game code relies on.
public sealed partial class World
{
    /// <summary>One frame: starts, updates, delayed calls, timed sequences, physics, destruction, scene loads.</summary>
    public void Step(float seconds = FixedStep)
    {
        Audio.Clear();
        Clock.Advance(seconds);
        RunPendingStarts();

        // Indexing against the current count tolerates behaviours added during an update, where
        // foreach would throw.
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b.Started && b.Enabled && !b.Destroyed && b.GameObject.ActiveInHierarchy)
            {
                try
                {
                    b.Update();
                }
                catch (Exception ex)
                {
                    ReportException(b, "Update", ex);
                }
            }
        }

        Scheduler.Tick();
        Coroutines.Tick();
        Physics.Step(Clock.DeltaTime);
        FlushDestroyed();
        Scenes.ApplyPending();
        FrameStepped?.Invoke(this);
        Input.EndFrame();
    }

    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            // Start can queue more behaviours, so a copy is walked and the outer loop starts the
            // newcomers in the same frame.
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                // Skipped entries leave the queue; enabling or activating them later queues them
                // again.
                if (b.Started || b.Destroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                b.Started = true;
                Call(b, "Start", static x => x.Start());
            }
        }
    }
}
