using System.Globalization;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Persistence;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// Watches the stores for saves that do not reach the disk (the game logic never checks a save) and
/// words the notice the player gets once: that progress cannot be saved, why, and where the folder is.
/// Cheap enough to ask every frame: two counters and a reference.
/// </summary>
public sealed class SaveTrouble
{
    // The notice's two lines, in English; the player reads them in their language (the reason, the
    // store's own words with its path, stays as the store gives it).
    [Localized]
    private const string CannotSave = "Progress cannot be saved: {0}.";
    [Localized]
    private const string KeptIn = "The game keeps its saves in {0}";

    private readonly ISaveStatus[] stores;
    private readonly string folder;
    private readonly Log log;
    private string? problem;
    private int shownRevision = int.MinValue;
    private string shownReason = "";
    private string shownWhere = "";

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
    public string Where => string.Format(CultureInfo.InvariantCulture, KeptIn, folder);

    /// <summary>The two lines in the current language, made again only when the language changes.</summary>
    public (string Reason, string Where) Shown(ILocalization? localization)
    {
        var revision = localization?.Revision ?? 0;
        if (revision != shownRevision && problem is not null)
        {
            shownRevision = revision;
            shownReason = string.Format(CultureInfo.InvariantCulture, localization?.Translate(CannotSave) ?? CannotSave, problem);
            shownWhere = string.Format(CultureInfo.InvariantCulture, localization?.Translate(KeptIn) ?? KeptIn, folder);
        }

        return (shownReason, shownWhere);
    }

    /// <summary>True exactly once: the first time a store reports that its saves do not reach the disk.</summary>
    public bool Poll()
    {
        if (Reason is not null)
        {
            return false;
        }

        foreach (var store in stores)
        {
            if (store.SaveProblem is { } found)
            {
                problem = found;
                Reason = string.Format(CultureInfo.InvariantCulture, CannotSave, found);
                log.Error(Notice!);
                return true;
            }
        }

        return false;
    }
}
