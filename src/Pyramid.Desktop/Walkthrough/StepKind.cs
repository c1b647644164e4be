namespace Pyramid.Desktop.Walkthrough;

/// <summary>What a step of a route asks the bot to do.</summary>
public enum StepKind
{
    /// <summary>Walk to a point on the floor.</summary>
    Walk,

    /// <summary>Walk onto an object: a floor tile, a spot by a prop.</summary>
    WalkTo,

    /// <summary>Walk into the use volume of an object, wait for its prompt and press use.</summary>
    Use,

    /// <summary>Walk to a point, then run and jump towards another.</summary>
    Leap,

    /// <summary>Wait by a trap for the moment its rhythm leaves a gap, then run past it.</summary>
    Dash,

    /// <summary>Wait before a row of falling blocks or fire jets for one lane to clear, then run through it.</summary>
    Gap,

    /// <summary>Stand until a door or gate no longer bars the way.</summary>
    WaitOpen,

    /// <summary>Stand still for a while.</summary>
    Wait,

    /// <summary>Walk into the exit volume and wait for the next scene.</summary>
    Exit,
}
