/*
 * Picks the language the game shows and turns English source texts into it. Initialize reads the
 * tables once into catalogs and notes in disabled the languages not to be offered; Start, Missing
 * and, by default, HasLanguage call it first, while SetCurrentLanguage relies on it having run.
 * Language names from outside go through Resolve, which tries exact matches before region-less
 * ones, and the language found goes to Switch, which sets current and currentCatalog together.
 * Translate then looks only in currentCatalog, where null means that source texts come back
 * unchanged.
 */
using System.Globalization;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Persistence;

namespace Pyramid.Services.Localization;

/// <summary>
/// The game's localization: one gettext table per language in the locale folder, English as the source
/// of every text. A text that a table lacks shows in English and is logged once. The current language
/// is kept in the preferences, so the next launch starts in it.
/// </summary>
public sealed class LocalizationService : ILocalization
{
    /// <summary>Our own preference key, beside the chooser's "CountryCounter" and "Country".</summary>
    public const string LanguageKey = "LocalizationLanguage";

    private readonly string folder;
    private readonly Log log;
    private readonly IPreferences? preferences;
    /// <summary>
    /// Loaded tables by GameLanguage.Name. English has no entry, nor has a language whose file is
    /// absent or failed to load; one switched off by its own header does have one.
    /// </summary>
    private readonly Dictionary<string, PoCatalog> catalogs = new(StringComparer.Ordinal);
    /// <summary>
    /// Names that Resolve refuses when skipDisabled is true: no file, a file that failed to load,
    /// or a header that says "X-Disabled: yes".
    /// </summary>
    private readonly HashSet<string> disabled = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private GameLanguage current = GameLanguage.English;
    private PoCatalog? currentCatalog;
    private bool initialized;

    public LocalizationService(string folder, Log log, IPreferences? preferences)
    {
        this.folder = folder;
        this.log = log;
        this.preferences = preferences;
    }

    public string CurrentLanguage => current.Name;

    public string CurrentCulture => current.Culture;

    public bool RightToLeft => current.RightToLeft;

    /// <summary>
    /// Goes up by one on each Switch, even to the language already in use, so a caller can compare
    /// it with a kept value to learn whether texts must be fetched again.
    /// </summary>
    public int Revision { get; private set; }

    /// <summary>Reads every table. Called on first need; a broken file is logged and its language left out.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        // Set before the reading starts, so a table that fails is not read again, and its error is
        // not logged again, on the next call.
        initialized = true;
        foreach (var language in GameLanguage.All)
        {
            if (language == GameLanguage.English)
            {
                continue;
            }

            var path = Path.Combine(folder, language.Culture + ".po");
            if (!File.Exists(path))
            {
                log.Warning($"Localization: no table for {language.Name} ({path}); it shows English.");
                disabled.Add(language.Name);
                continue;
            }

            try
            {
                var catalog = PoCatalog.Load(path);
                // Stored before the header is looked at, so a language with "X-Disabled: yes"
                // keeps its table: SetCurrentLanguage can still choose it, while Start passes over
                // it.
                catalogs[language.Name] = catalog;
                if (catalog.Headers.TryGetValue("X-Disabled", out var off) && off.Equals("yes", StringComparison.OrdinalIgnoreCase))
                {
                    disabled.Add(language.Name);
                }
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                // Load threw before the assignment, so catalogs holds nothing for this language
                // and the loop goes on to the next one. Other kinds of exception reach the caller.
                log.Error($"Localization: {e.Message}");
                disabled.Add(language.Name);
            }
        }

        currentCatalog = catalogs.GetValueOrDefault(current.Name);
    }

    /// <summary>
    /// The language to start in: the one kept from the last run, else the system's (LC_ALL, LC_MESSAGES,
    /// LANG) when the game speaks it, else English.
    /// </summary>
    public void Start(string? forced = null, Func<string, string?>? environment = null)
    {
        Initialize();
        environment ??= Environment.GetEnvironmentVariable;
        // The first source that gives a value decides alone. If the kept language no longer
        // resolves, say "Hindi" without its table, the game starts in English and the system's
        // locale is not asked.
        var choice = forced ?? (preferences?.HasKey(LanguageKey) == true ? preferences.GetString(LanguageKey) : null) ?? SystemLanguage(environment);
        var language = choice is null ? null : Resolve(choice, skipRegion: true, skipDisabled: true);
        // Not stored, so a forced or system language does not become the player's kept choice;
        // without one, the next launch asks the system again.
        Switch(language ?? GameLanguage.English, store: false);
    }

    /// <summary>The game language the system's locale names, or null.</summary>
    public static string? SystemLanguage(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            // An empty variable counts as unset and the next one is asked. The first with a value
            // settles it: LC_ALL "C" gives null even when LANG is "de_DE.UTF-8".
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            // "pt_BR.UTF-8@euro" -> "pt-BR"; "C" and "POSIX" name no language.
            var code = value.Split('.', '@')[0].Replace('_', '-');
            if (code is "C" or "POSIX")
            {
                return null;
            }

            // Not checked against the game's languages: "nl_NL.UTF-8" comes back as "nl-NL", and
            // it is Resolve, called by Start, that finds no match for it.
            return code;
        }

        return null;
    }

    public bool HasLanguage(string name, bool skipRegion = true, bool initialize = true, bool skipDisabled = true)
    {
        if (initialize)
        {
            Initialize();
        }

        // With initialize false the answer rests on what is loaded so far; before the first
        // Initialize only English can be found.
        return Resolve(name, skipRegion, skipDisabled) is not null;
    }

    public string CultureOf(string name)
    {
        // The whole list is tried for an exact match before any region is dropped. "de_AT" matches
        // nothing exactly, then matches German as "de". Tables and disabled are not consulted, so
        // a language without a file still has its culture here.
        foreach (var exact in new[] { true, false })
        {
            foreach (var language in GameLanguage.All)
            {
                if (Matches(language, name, exact))
                {
                    return language.Culture;
                }
            }
        }

        return "";
    }

    public void SetCurrentLanguage(string name)
    {
        // Disabled languages are allowed here, but Resolve still demands a loaded table, so a
        // language whose file is missing or broken ends in the warning and the current one stays.
        var language = Resolve(name, skipRegion: true, skipDisabled: false);
        if (language is null)
        {
            log.Warning($"Localization: no language '{name}'.");
            return;
        }

        Switch(language, store: true);
    }

    public string Translate(string source)
    {
        if (currentCatalog is null || source.Length == 0 || !StringCatalogue.IsReadable(source))
        {
            return source;
        }

        if (currentCatalog.TryGet(source, out var translation))
        {
            return translation;
        }

        // Add returns false for a pair already in the set, which keeps a text drawn every frame
        // from filling the log. The culture is part of the key, so the same text is reported once
        // for each language that lacks it.
        if (reportedMissing.Add(current.Culture + "\u0004" + source))
        {
            log.Info($"Localization: {current.Name} lacks \"{source}\"; it shows in English.");
        }

        return source;
    }

    public string ShapeRightToLeft(string text, bool keepVowelMarks, bool arabicIndicDigits) =>
        RightToLeftText.Shape(text, keepVowelMarks, arabicIndicDigits);

    /// <summary>The keys of <paramref name="sources"/> that the table of each language lacks.</summary>
    public IReadOnlyList<(GameLanguage Language, string Source)> Missing(IEnumerable<string> sources)
    {
        Initialize();
        var missing = new List<(GameLanguage, string)>();
        var all = sources.Distinct(StringComparer.Ordinal).ToList();
        foreach (var language in GameLanguage.All)
        {
            if (language == GameLanguage.English)
            {
                continue;
            }

            // Looks at tables whether or not they are disabled. A language with no loaded table
            // gets null here and so lacks every source.
            var catalog = catalogs.GetValueOrDefault(language.Name);
            foreach (var source in all)
            {
                if (catalog is null || !catalog.TryGet(source, out _))
                {
                    missing.Add((language, source));
                }
            }
        }

        return missing;
    }

    /// <summary>
    /// Finds the language for a name or culture code, or null if none matches or the match may not
    /// be used. The region is dropped only when no exact match exists, and a match that is then
    /// refused is not replaced by another.
    /// </summary>
    private GameLanguage? Resolve(string name, bool skipRegion, bool skipDisabled)
    {
        GameLanguage? found = null;
        foreach (var language in GameLanguage.All)
        {
            if (Matches(language, name, exact: true))
            {
                found = language;
                break;
            }
        }

        if (found is null && skipRegion)
        {
            foreach (var language in GameLanguage.All)
            {
                if (Matches(language, name, exact: false))
                {
                    found = language;
                    break;
                }
            }
        }

        // English passes without a table because its texts are the sources themselves; any other
        // language must have been loaded.
        if (found is null || (found != GameLanguage.English && !catalogs.ContainsKey(found.Name)))
        {
            return null;
        }

        return skipDisabled && disabled.Contains(found.Name) ? null : found;
    }

    private static bool Matches(GameLanguage language, string name, bool exact)
    {
        if (exact)
        {
            return language.Name.Equals(name, StringComparison.OrdinalIgnoreCase)
                || language.Culture.Equals(name, StringComparison.OrdinalIgnoreCase);
        }

        // Without the region: "English (United States)" is English, "pt_PT" and "pt" are Brazilian Portuguese.
        var bare = WithoutRegion(name);
        // Both sides are cut, so "pt_PT" becomes "pt" and meets "pt-BR", also cut to "pt".
        return WithoutRegion(language.Name).Equals(bare, StringComparison.OrdinalIgnoreCase)
            || WithoutRegion(language.Culture).Equals(bare, StringComparison.OrdinalIgnoreCase);
    }

    private static string WithoutRegion(string name)
    {
        var cut = name.IndexOfAny(['(', '-', '_']);
        // Cuts at the first of the three marks, and the trim removes the space left before a
        // bracket: "English (United States)" gives "English ", then "English". A name with no mark
        // is only trimmed.
        return (cut < 0 ? name : name[..cut]).Trim();
    }

    private void Switch(GameLanguage language, bool store)
    {
        current = language;
        // Null for English, which makes Translate return the source at once.
        currentCatalog = catalogs.GetValueOrDefault(language.Name);
        Revision++;
        if (store)
        {
            // The name is kept rather than the culture; Start reads it back through Resolve, which
            // accepts either.
            preferences?.SetString(LanguageKey, language.Name);
        }

        log.Info($"Localization: {language.Name} ({language.Culture}).");
    }
}
