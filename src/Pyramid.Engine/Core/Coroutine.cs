/*
 * Pairs a routine with its owning behaviour and holds the exact game time before which the runner
 * won't step it again.
 */
using System.Collections;

namespace Pyramid.Engine.Core;

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    internal double ResumeAt { get; set; }

    public bool IsDone { get; internal set; }
}
