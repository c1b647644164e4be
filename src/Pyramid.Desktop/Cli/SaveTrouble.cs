using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// Watches the stores for saves that do not reach the disk (the game logic never checks a save) and
/// words the notice the player gets once: that progress cannot be saved, why, and where the folder is.
/// Cheap enough to ask every frame: two counters and a reference.
/// </summary>
public sealed class SaveTrouble
{
    private readonly ISaveStatus[] stores;
    private readonly string folder;
    private readonly Log log;

    public SaveTrouble(string folder, Log log, params ISaveStatus[] stores)
    {
        this.folder = folder;
        this.log = log;
        this.stores = stores;
    }

    /// <summary>The notice, once it has been given; null while every save went to disk.</summary>
    public string? Notice => Reason is null ? null : $"{Reason} {Where}";

    /// <summary>The notice's first line: that progress cannot be saved, and why.</summary>
    public string? Reason { get; private set; }

    /// <summary>The notice's second line: where the game keeps its saves.</summary>
    public string Where => $"The game keeps its saves in {folder}";

    /// <summary>True exactly once: the first time a store reports that its saves do not reach the disk.</summary>
    public bool Poll()
    {
        if (Reason is not null)
        {
            return false;
        }

        foreach (var store in stores)
        {
            if (store.SaveProblem is { } problem)
            {
                Reason = $"Progress cannot be saved: {problem}.";
                log.Error(Notice!);
                return true;
            }
        }

        return false;
    }
}
