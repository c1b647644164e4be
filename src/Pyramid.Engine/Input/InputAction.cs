namespace Pyramid.Engine.Input;

/// <summary>The buttons of the game, whatever device presses them.</summary>
public enum InputAction
{
    Jump,
    Use,
    Run,
    Pause,
    Console,
    Submit,
    Cancel,
    Screenshot,
    Fullscreen,

    /// <summary>Folds the level's hint panels away and back.</summary>
    Hints,
    /// <summary>Any key, mouse button or pad button (a video that a press skips).</summary>
    AnyButton,
}
