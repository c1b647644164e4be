namespace Pyramid.Engine.Core;

/// <summary>The argument an operation takes, if any.</summary>
public enum OperationArgument
{
    None,
    Text,
    Number,
    WholeNumber,
    Boolean,
}
