namespace Pyramid.Engine.Core;

/// <summary>
/// Delayed and repeated calls by operation name, stored as data and ticked by the game clock.
/// The game never cancels them; a call is dropped with its behaviour.
/// </summary>
public sealed class Scheduler
{
    private readonly World world;
    private readonly List<ScheduledCall> calls = [];
    private readonly List<ScheduledCall> due = [];
    private long sequence;

    internal Scheduler(World world)
    {
        this.world = world;
    }

    public int Count => calls.Count;

    public IReadOnlyList<ScheduledCall> Pending => calls;

    internal void Schedule(Behaviour owner, string operationName, float delaySeconds, float periodSeconds)
    {
        if (!OperationTable.For(owner.GetType()).TryGet(operationName, out var operation) ||
            operation.Argument != OperationArgument.None)
        {
            world.Log.Error($"Trying to call '{operationName}' on {owner.GameObject.Path}/{owner.KindName}: no such operation without arguments.");
            return;
        }

        var at = world.Clock.TimeExact + Math.Max(0f, delaySeconds);
        calls.Add(new ScheduledCall(owner, operation, at, periodSeconds, sequence++));
    }

    public bool IsPending(Behaviour owner, string operationName)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner && call.Operation.Name == operationName)
            {
                return true;
            }
        }

        return false;
    }

    internal void Tick()
    {
        var now = world.Clock.TimeExact + 1e-9;
        due.Clear();
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var call = calls[i];
            if (call.Owner.Destroyed)
            {
                calls.RemoveAt(i);
                continue;
            }

            if (call.DueAt <= now)
            {
                due.Add(call);
                if (call.PeriodSeconds > 0f)
                {
                    calls[i] = call with { DueAt = call.DueAt + call.PeriodSeconds };
                }
                else
                {
                    calls.RemoveAt(i);
                }
            }
        }

        // Due calls run in the order they fell due, then the order they were made.
        if (due.Count > 1)
        {
            due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        }

        foreach (var call in due)
        {
            // Delayed calls run on disabled behaviours and inactive objects too; only destruction drops them.
            if (!call.Owner.Destroyed)
            {
                world.Run(call.Owner, call.Operation, null);
            }
        }
    }

    internal void DropFor(Behaviour owner) => calls.RemoveAll(c => c.Owner == owner);
}
