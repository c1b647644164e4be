using System.Collections.Concurrent;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// The scene files of the game: a folder of NAME.scene files (the registry of scene names) and the
/// prefab files they import, parsed once and cached.
/// </summary>
public sealed class SceneLibrary
{
    public const string SceneExtension = ".scene";
    private readonly ConcurrentDictionary<string, SceneDocument> parsed = new(StringComparer.Ordinal);

    public SceneLibrary(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>Every scene name, from the files in the folder, sorted.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get
        {
            if (!Directory.Exists(Folder))
            {
                return [];
            }

            var names = Directory.GetFiles(Folder, "*" + SceneExtension)
                .Select(f => Path.GetFileNameWithoutExtension(f))
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    public bool Contains(string sceneName) =>
        IsPlainName(sceneName) && File.Exists(Path.Combine(Folder, sceneName + SceneExtension));

    /// <summary>Reads and parses a scene (safe on a worker thread). Throws <see cref="SceneLoadException"/>.</summary>
    public SceneDocument LoadDocument(string sceneName)
    {
        if (!Contains(sceneName))
        {
            throw new SceneLoadException([new SceneError(sceneName + SceneExtension, 0, "", "", $"there is no scene named '{sceneName}'")]);
        }

        return Parse(sceneName + SceneExtension);
    }

    /// <summary>Parses a file given relative to the folder; cached until the file changes.</summary>
    public SceneDocument Parse(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Folder, relativePath));
        if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new SceneLoadException([new SceneError(relativePath, 0, "", "", "a scene may only import files inside the scenes folder")]);
        }

        if (!File.Exists(full))
        {
            throw new SceneLoadException([new SceneError(relativePath, 0, "", "", "file not found")]);
        }

        var key = relativePath + "@" + File.GetLastWriteTimeUtc(full).Ticks;
        return parsed.GetOrAdd(key, _ => SceneParser.Parse(relativePath, File.ReadAllText(full)));
    }

    /// <summary>
    /// A scene document with its included files folded in: their prefabs, objects and extensions
    /// join it in include order, after its own. A file included twice, or one that includes a file it
    /// was itself included from (the scene included), would double every object: both are errors.
    /// </summary>
    public SceneDocument Flatten(SceneDocument document, List<SceneError> errors)
    {
        if (document.Includes.Count == 0)
        {
            return document;
        }

        var imports = new List<string>(document.Imports);
        var importLines = new List<int>();
        for (var i = 0; i < document.Imports.Count; i++)
        {
            importLines.Add(document.ImportLine(i));
        }

        var prefabs = new Dictionary<string, ObjectNode>(document.Prefabs, StringComparer.Ordinal);
        var objects = new List<ObjectNode>(document.Objects);
        var extensions = new List<ObjectNode>(document.Extensions);
        var root = Normalize(document.File);
        var includedBy = new Dictionary<string, string>(StringComparer.Ordinal) { [root] = "" };
        var queue = new Queue<(SceneDocument From, int Index, List<string> Chain)>();
        EnqueueIncludes(queue, document, [root]);
        while (queue.Count > 0)
        {
            var (from, index, chain) = queue.Dequeue();
            var include = from.Includes[index];
            var line = from.IncludeLine(index);
            var key = Normalize(include);
            var cycle = chain.IndexOf(key);
            if (cycle >= 0)
            {
                var loop = string.Join(" -> ", chain.Skip(cycle).Append(key));
                errors.Add(new SceneError(from.File, line, "", "", $"include \"{include}\" makes a cycle ({loop}): every object would be there twice"));
                continue;
            }

            if (includedBy.TryGetValue(key, out var by))
            {
                errors.Add(new SceneError(from.File, line, "", "", $"include \"{include}\" is already included by {by}: every object would be there twice"));
                continue;
            }

            SceneDocument part;
            try
            {
                part = Parse(include);
            }
            catch (SceneLoadException ex)
            {
                foreach (var e in ex.Errors)
                {
                    errors.Add(e.Line == 0 ? e with { File = from.File, Line = line, Message = $"include \"{include}\": {e.Message}" } : e);
                }

                continue;
            }

            includedBy[key] = from.File;
            imports.AddRange(part.Imports);
            for (var i = 0; i < part.Imports.Count; i++)
            {
                importLines.Add(part.ImportLine(i));
            }

            foreach (var (name, node) in part.Prefabs)
            {
                if (!prefabs.TryAdd(name, node))
                {
                    errors.Add(new SceneError(part.File, node.Line, name, "", $"prefab '{name}' is defined twice"));
                }
            }

            objects.AddRange(part.Objects);
            extensions.AddRange(part.Extensions);
            EnqueueIncludes(queue, part, [.. chain, key]);
        }

        return document with
        {
            Imports = imports,
            ImportLines = importLines,
            Prefabs = prefabs,
            Objects = objects,
            Extensions = extensions,
            Includes = [],
            IncludeLines = [],
        };
    }

    private static void EnqueueIncludes(Queue<(SceneDocument, int, List<string>)> queue, SceneDocument document, List<string> chain)
    {
        for (var i = 0; i < document.Includes.Count; i++)
        {
            queue.Enqueue((document, i, chain));
        }
    }

    // One spelling per file, so "./levels/a" and "levels/a" are seen as the same include.
    private string Normalize(string relativePath) =>
        Path.GetRelativePath(Folder, Path.GetFullPath(Path.Combine(Folder, relativePath)));

    /// <summary>Parses scene text that does not come from a file (tests, tools).</summary>
    public static SceneDocument ParseText(string name, string text) => SceneParser.Parse(name, text);

    /// <summary>The prefabs a document can use: its own, then those of its imports.</summary>
    public IReadOnlyDictionary<string, ObjectNode> PrefabsFor(SceneDocument document, List<SceneError> errors)
    {
        var result = new Dictionary<string, ObjectNode>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Collect(document, result, seen, errors);
        return result;
    }

    /// <summary>
    /// Parses every prefab file into the cache, so that the first object made from one while a scene
    /// starts (the HUD) does not parse them all then. A file that fails is left for that use to report.
    /// </summary>
    public void WarmPrefabs()
    {
        try
        {
            _ = AllPrefabs([]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Every prefab of every prefab file in the folder, for objects made while a scene runs.</summary>
    public IReadOnlyDictionary<string, ObjectNode> AllPrefabs(List<SceneError> errors)
    {
        var result = new Dictionary<string, ObjectNode>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder))
        {
            return result;
        }

        foreach (var file in Directory.GetFiles(Folder, "*.prefabs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try
            {
                foreach (var (name, node) in Parse(Path.GetRelativePath(Folder, file)).Prefabs)
                {
                    result.TryAdd(name, node);
                }
            }
            catch (SceneLoadException ex)
            {
                errors.AddRange(ex.Errors);
            }
        }

        return result;
    }

    private void Collect(SceneDocument document, Dictionary<string, ObjectNode> result, HashSet<string> seen, List<SceneError> errors)
    {
        foreach (var (name, node) in document.Prefabs)
        {
            result.TryAdd(name, node);
        }

        for (var i = 0; i < document.Imports.Count; i++)
        {
            var import = document.Imports[i];
            if (!seen.Add(Normalize(import)))
            {
                continue;
            }

            try
            {
                var imported = Parse(import);
                CheckPrefabFile(imported, errors);
                Collect(imported, result, seen, errors);
            }
            catch (SceneLoadException ex)
            {
                var line = document.ImportLine(i);
                foreach (var e in ex.Errors)
                {
                    errors.Add(e.Line == 0 ? e with { File = document.File, Line = line, Message = $"import \"{import}\": {e.Message}" } : e);
                }
            }
        }
    }

    // An imported file gives only its prefabs: anything else in it would be silently left out.
    private static void CheckPrefabFile(SceneDocument imported, List<SceneError> errors)
    {
        for (var i = 0; i < imported.Includes.Count; i++)
        {
            errors.Add(new SceneError(imported.File, imported.IncludeLine(i), "", "",
                $"include \"{imported.Includes[i]}\" in a prefab file would be ignored: a prefab file holds prefabs and imports only"));
        }

        foreach (var node in imported.Objects)
        {
            errors.Add(new SceneError(imported.File, node.Line, node.Name, "",
                "an object or grid in a prefab file would be ignored: a prefab file holds prefabs and imports only"));
        }

        foreach (var node in imported.Extensions)
        {
            errors.Add(new SceneError(imported.File, node.Line, node.Name, "",
                "'extend' in a prefab file would be ignored: a prefab file holds prefabs and imports only"));
        }
    }

    // Scene names come from game code and the console: never let one walk out of the folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != "..";
}
