using Pyramid.Engine.Physics;

namespace Pyramid.Engine.Core;

// Every call into game code goes through here, so an exception is logged with the object, component
// and operation and the frame goes on.
public sealed partial class World
{
    /// <summary>Runs an operation of a component; an exception is logged and the frame goes on.</summary>
    public void Run(Component target, Operation operation, object? argument)
    {
        try
        {
            operation.Invoke(target, argument);
        }
        catch (Exception ex)
        {
            ReportException(target, operation.Name, ex);
        }
    }

    /// <summary>Calls an operation by name, as a scene binding does. Returns an error text or null.</summary>
    public string? Call(Component target, string operationName, string? argument)
    {
        if (!OperationTable.For(target.GetType()).TryGetBindable(operationName, out var op, out var refusal))
        {
            return refusal is null ? $"'{target.KindName}' has no operation '{operationName}'" : $"'{target.KindName}.{operationName}': {refusal}";
        }

        if (!op.TryConvert(argument, out var converted))
        {
            return $"'{target.KindName}.{operationName}' takes {op.Argument}, not '{argument}'";
        }

        Run(target, op, converted);
        return null;
    }

    private void Call(Behaviour b, string name, Action<Behaviour> action)
    {
        try
        {
            action(b);
        }
        catch (Exception ex)
        {
            ReportException(b, name, ex);
        }
    }

    internal void ReportException(Component target, string operation, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
        Log.Error($"Exception in {target.GameObject.Path} / {target.KindName} / {operation}: {inner.GetType().Name}: {inner.Message}");
    }

    internal void DispatchTriggerEnter(Collider trigger, Collider body)
    {
        DispatchTrigger(trigger.GameObject, body, enter: true);
        DispatchTrigger(body.GameObject, trigger, enter: true);
    }

    internal void DispatchTriggerExit(Collider trigger, Collider body)
    {
        DispatchTrigger(trigger.GameObject, body, enter: false);
        DispatchTrigger(body.GameObject, trigger, enter: false);
    }

    private void DispatchTrigger(GameObject receiver, Collider other, bool enter)
    {
        // Trigger messages reach every behaviour of the object, switched on or not.
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Destroyed || !b.Awoken)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                ReportException(b, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }
}
