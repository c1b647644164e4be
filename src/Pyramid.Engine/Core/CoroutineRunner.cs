/*
 * Start runs a routine's first step at once and, if it yields, parks it in a second list that the
 * next Tick merges into the main one before stepping what is due. Stop and DropFor only set
 * IsDone; Tick removes marked entries after its loop, so a routine may stop others mid-step
 * without shifting the list.
 */
using System.Collections;

namespace Pyramid.Engine.Core;

/// <summary>Resumes timed sequences between frames; a sequence is dropped with its behaviour.</summary>
public sealed class CoroutineRunner
{
    private readonly World world;
    private readonly List<Coroutine> running = [];
    /// <summary>
    /// A sequence started from inside a Tick step waits here, so the loop doesn't step it twice in
    /// one frame.
    /// </summary>
    private readonly List<Coroutine> started = [];

    internal CoroutineRunner(World world)
    {
        this.world = world;
    }

    public int Count => running.Count + started.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);

        // The first step runs at once, as the caller expects.
        if (Advance(coroutine))
        {
            started.Add(coroutine);
        }

        return coroutine;
    }

    public void Stop(Coroutine coroutine)
    {
        coroutine.IsDone = true;
    }

    internal void Tick()
    {
        if (started.Count > 0)
        {
            running.AddRange(started);
            started.Clear();
        }

        var now = world.Clock.TimeExact;
        for (var i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.Owner.Destroyed)
            {
                c.IsDone = true;
                continue;
            }

            if (!c.Owner.GameObject.ActiveInHierarchy)
            {
                // A sequence of an inactive object stops, as in mainstream engines.
                c.IsDone = true;
                continue;
            }

            // The tolerance absorbs rounding in the summed clock: at 1.9999999995 a wait until 2
            // ends now, not a frame late.
            if (now + 1e-9 < c.ResumeAt)
            {
                continue;
            }

            if (!Advance(c))
            {
                c.IsDone = true;
            }
        }

        running.RemoveAll(static c => c.IsDone);
    }

    internal void DropFor(Behaviour owner)
    {
        foreach (var c in running)
        {
            if (c.Owner == owner)
            {
                c.IsDone = true;
            }
        }

        foreach (var c in started)
        {
            if (c.Owner == owner)
            {
                c.IsDone = true;
            }
        }
    }

    private bool Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            world.ReportException(c.Owner, "timed sequence", ex);
            return false;
        }

        if (!more)
        {
            return false;
        }

        // Any yield but WaitForSeconds, even another Coroutine, waits for game time to move on;
        // 1e-6 exceeds Tick's 1e-9 tolerance, so a clock paused by TimeScale 0 holds the sequence.
        c.ResumeAt = c.Routine.Current switch
        {
            WaitForSeconds wait => world.Clock.TimeExact + wait.Seconds,
            _ => world.Clock.TimeExact + 1e-6,
        };
        return true;
    }
}
