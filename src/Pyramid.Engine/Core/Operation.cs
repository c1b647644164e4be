/*
 * Ties a component method's name and argument kind to the delegate that calls it. OperationTable
 * builds these values. World.Call first has TryConvert turn text into a boxed value, then
 * World.Run hands that value to Invoke, which does no checking of its own.
 */
using System.Globalization;

namespace Pyramid.Engine.Core;

/// <summary>A compiled operation of a component kind.</summary>
public readonly struct Operation
{
    private readonly Action<object, object?>? invoke;

    internal Operation(string name, OperationArgument argument, Action<object, object?> invoke)
    {
        Name = name;
        Argument = argument;
        this.invoke = invoke;
    }

    public string Name { get; }

    public OperationArgument Argument { get; }

    /// <summary>
    /// False for default(Operation), which OperationTable's lookups give out when they fail; Invoke
    /// on it throws.
    /// </summary>
    public bool IsValid => invoke is not null;

    public void Invoke(object target, object? argument) => invoke!(target, argument);

    /// <summary>Turns a text argument (from a scene or the console) into what the operation takes.</summary>
    public bool TryConvert(string? text, out object? value)
    {
        value = null;
        switch (Argument)
        {
            case OperationArgument.None:
                return true;
            case OperationArgument.Text:
                value = text;
                return true;
            // A failed parse makes the guard false and lands in default, with value still null.
            // The invariant culture reads "1.5" alike under any system locale.
            case OperationArgument.Number when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = f;
                return true;
            case OperationArgument.WholeNumber when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                value = i;
                return true;
            case OperationArgument.Boolean when bool.TryParse(text, out var b):
                value = b;
                return true;
            default:
                return false;
        }
    }
}
