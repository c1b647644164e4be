namespace Pyramid.Engine.Platform;

/// <summary>
/// Ends the program the way closing its window does (a world service; the headless host has none). It
/// sits here because the kit's pause menu calls it and the kit sees only the engine.
/// </summary>
public interface IApplicationExit
{
    void Quit();
}
