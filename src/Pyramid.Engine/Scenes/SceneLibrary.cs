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
    /// join it in include order, after its own.
    /// </summary>
    public SceneDocument Flatten(SceneDocument document, List<SceneError> errors)
    {
        if (document.Includes.Count == 0)
        {
            return document;
        }

        var imports = new List<string>(document.Imports);
        var prefabs = new Dictionary<string, ObjectNode>(document.Prefabs, StringComparer.Ordinal);
        var objects = new List<ObjectNode>(document.Objects);
        var extensions = new List<ObjectNode>(document.Extensions);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<(string File, string From)>(document.Includes.Select(i => (i, document.File)));
        while (queue.Count > 0)
        {
            var (include, from) = queue.Dequeue();
            if (!seen.Add(include))
            {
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
                    errors.Add(e.Line == 0 ? e with { File = from, Message = $"include \"{include}\": {e.Message}" } : e);
                }

                continue;
            }

            imports.AddRange(part.Imports);
            foreach (var (name, node) in part.Prefabs)
            {
                if (!prefabs.TryAdd(name, node))
                {
                    errors.Add(new SceneError(part.File, node.Line, name, "", $"prefab '{name}' is defined twice"));
                }
            }

            objects.AddRange(part.Objects);
            extensions.AddRange(part.Extensions);
            foreach (var next in part.Includes)
            {
                queue.Enqueue((next, part.File));
            }
        }

        return document with { Imports = imports, Prefabs = prefabs, Objects = objects, Extensions = extensions, Includes = [] };
    }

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

        foreach (var import in document.Imports)
        {
            if (!seen.Add(import))
            {
                continue;
            }

            try
            {
                Collect(Parse(import), result, seen, errors);
            }
            catch (SceneLoadException ex)
            {
                foreach (var e in ex.Errors)
                {
                    errors.Add(e.Line == 0 ? e with { File = document.File, Message = $"import \"{import}\": {e.Message}" } : e);
                }
            }
        }
    }

    // Scene names come from game code and the console: never let one walk out of the folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != "..";
}
