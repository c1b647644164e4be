namespace Pyramid.Engine.Core;

/// <summary>
/// A scene event wired to an operation by name: target object, component kind, operation and an
/// optional argument. Resolved once at load; a binding that names nothing is a load error.
/// </summary>
public sealed class EventBinding
{
    public GameObject? target;

    public string component = "";

    public string operation = "";

    public string? argument;

    private Component? resolvedComponent;
    private Operation resolvedOperation;
    private object? convertedArgument;

    public bool IsResolved => resolvedOperation.IsValid;

    /// <summary>Checks the binding and caches the call; returns an error text or null.</summary>
    public string? Resolve()
    {
        if (target is null)
        {
            return "the binding has no target object";
        }

        Component? found = null;
        foreach (var c in target.Components)
        {
            if (c.KindName == component)
            {
                found = c;
                break;
            }
        }

        if (found is null)
        {
            return $"'{target.Path}' has no component '{component}'";
        }

        if (!OperationTable.For(found.GetType()).TryGetBindable(operation, out var op, out var refusal))
        {
            return refusal is null ? $"'{component}' has no operation '{operation}'" : $"'{component}.{operation}': {refusal}";
        }

        if (!op.TryConvert(argument, out var converted))
        {
            return $"'{component}.{operation}' takes {op.Argument}, not '{argument}'";
        }

        if (op.Argument == OperationArgument.None && argument is not null)
        {
            return $"'{component}.{operation}' takes no argument";
        }

        resolvedComponent = found;
        resolvedOperation = op;
        convertedArgument = converted;
        return null;
    }

    public void Invoke()
    {
        if (!resolvedOperation.IsValid)
        {
            var error = Resolve();
            if (error is not null)
            {
                target?.World.Log.Error($"Cannot call binding: {error}.");
                return;
            }
        }

        resolvedComponent!.World.Run(resolvedComponent, resolvedOperation, convertedArgument);
    }

    public override string ToString() => $"{target?.Path} {component}.{operation} {argument}".TrimEnd();
}
