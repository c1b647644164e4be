namespace Pyramid.Engine.Platform;

/// <summary>Ends the program the way closing its window does (a world service; the headless host has none).</summary>
public interface IApplicationExit
{
    void Quit();
}
