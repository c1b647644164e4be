/*
 * Turns the text of one scene file into a SceneDocument, without looking up the prefabs, files or
 * objects it names. Parse is the way in: the constructor cuts the text into tokens, ParseFile
 * reads the top-level entries, and ParseObject reads an object and, by calling itself, its
 * children. The methods share one cursor, pos, and one errors list. A mistake is recorded and
 * reading resumes further on, so a single run can report several; Parse throws if the list holds
 * anything and otherwise returns the document.
 */
namespace Pyramid.Engine.Scenes;

/// <summary>
/// Reads the scene text format:
/// <code>
/// import "prefabs/props.prefabs"
/// prefab Torch { tag: MetalTorch  MeshRenderer { mesh: Cylinder } }
/// object "TorchMetal1" : Torch {
///     position: 3 0 5
///     Interaction { onUse: [LevelLogic LevelLogic.TorchSequenceMatching $name] }
///     object Fire { active: false }
/// }
/// grid Walls { origin: 0 0 0  cell: 2 3 2  legend: { "#": Wall }  rows: ["###", "#.#"] }
/// include "levels/EgyptLevel1.puzzle"
/// extend LevelLogic { LevelLogic { waterDoor: WaterDoor } }
/// </code>
/// An included file's objects join the scene; an extension merges into an object of the scene by path.
/// Entries end at a line break or ';'. A value is a word, a quoted string, several of them on a line,
/// a list in [ ] or a block in { }. '#' starts a comment.
/// </summary>
// Partial files: this one reads the file level and objects; tokens and values sit beside it.
public sealed partial class SceneParser
{
    private readonly string file;
    private readonly List<Token> tokens;
    /// <summary>
    /// The tokenizer adds to this too; the initializer runs before the constructor body, so the
    /// list exists by then.
    /// </summary>
    private readonly List<SceneError> errors = [];
    private int pos;

    private SceneParser(string file, string text)
    {
        // Set before Tokenize runs, because Tokenize puts the file name in its errors.
        this.file = file;
        tokens = Tokenize(text);
    }

    public static SceneDocument Parse(string file, string text)
    {
        var parser = new SceneParser(file, text);
        var doc = parser.ParseFile();
        // Nodes read around an error may be incomplete, so the document is handed out only when no
        // error was recorded.
        if (parser.errors.Count > 0)
        {
            throw new SceneLoadException(parser.errors);
        }

        return doc;
    }

    private SceneDocument ParseFile()
    {
        var imports = new List<string>();
        var includes = new List<string>();
        var importLines = new List<int>();
        var includeLines = new List<int>();
        var extensions = new List<ObjectNode>();
        // Names are case-sensitive: Torch and torch are two prefabs.
        var prefabs = new Dictionary<string, ObjectNode>(StringComparer.Ordinal);
        var objects = new List<ObjectNode>();
        while (true)
        {
            SkipBreaks();
            var t = Peek();
            if (t.Kind == Kind.End)
            {
                break;
            }

            if (t.Kind == Kind.Word && t.Text is "import" or "include")
            {
                pos++;
                // Taken whatever its kind, so a wrong token is not read again as the start of an
                // entry.
                var path = Next();
                if (path.Kind != Kind.String)
                {
                    errors.Add(new SceneError(file, path.Line, "", "", $"{t.Text} needs a quoted file name"));
                }
                else
                {
                    (t.Text == "import" ? imports : includes).Add(path.Text);
                    (t.Text == "import" ? importLines : includeLines).Add(t.Line);
                }

                continue;
            }

            if (t.Kind == Kind.Word && t.Text is "prefab" or "object" or "grid" or "extend")
            {
                // ParseObject takes the keyword itself, so pos must still stand on it here; t
                // keeps it for sorting the node below.
                var node = ParseObject("");
                if (node is null)
                {
                    Recover();
                    continue;
                }

                if (t.Text == "extend")
                {
                    extensions.Add(node);
                }
                else if (t.Text == "prefab")
                {
                    // The first definition stays in the dictionary; a repeat is an error.
                    if (!prefabs.TryAdd(node.Name, node))
                    {
                        errors.Add(new SceneError(file, t.Line, node.Name, "", $"prefab '{node.Name}' is defined twice"));
                    }
                }
                else
                {
                    // Grids land here together with objects; a non-null Grid tells them apart.
                    objects.Add(node);
                }

                continue;
            }

            errors.Add(new SceneError(file, t.Line, "", "", $"expected 'object', 'prefab', 'grid', 'extend', 'import' or 'include', found '{Describe(t)}'"));
            Recover();
        }

        return new SceneDocument(file, imports, prefabs, objects, includes, extensions, importLines, includeLines);
    }

    // Skips to the next top-level line after an error, so one mistake does not hide the rest.
    private void Recover()
    {
        // Counts brackets opened since the call. A line break stops the skip only at depth 0 or
        // below, so in "foo { a: 1" with '}' on the next line, '{' makes the depth 1, the break is
        // passed over, and '}' brings it to 0 and returns. A closer with nothing open gives -1 and
        // also stops, so the '}' of the enclosing block can be consumed here.
        var depth = 0;
        while (Peek().Kind != Kind.End)
        {
            var t = Next();
            if (t.Kind is Kind.LBrace or Kind.LBracket)
            {
                depth++;
            }
            else if (t.Kind is Kind.RBrace or Kind.RBracket)
            {
                depth--;
                if (depth <= 0)
                {
                    return;
                }
            }
            else if (t.Kind == Kind.Break && depth <= 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Starts on the keyword. When the name, the prefab name or the '{' is missing it records the
    /// error and returns null without skipping on; the caller then calls Recover. An object whose
    /// '}' is missing still yields a node.
    /// </summary>
    private ObjectNode? ParseObject(string parentPath)
    {
        var keyword = Next();
        var nameToken = Next();
        if (nameToken.Kind is not (Kind.Word or Kind.String))
        {
            errors.Add(new SceneError(file, nameToken.Line, parentPath, "", $"'{keyword.Text}' needs a name"));
            return null;
        }

        var name = nameToken.Text;
        // Places the object in error messages: Fire inside TorchMetal1 gives TorchMetal1/Fire.
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        string? prefab = null;
        if (Peek().Kind == Kind.Colon)
        {
            pos++;
            var p = Next();
            if (p.Kind is not (Kind.Word or Kind.String))
            {
                errors.Add(new SceneError(file, p.Line, path, "", "expected a prefab name after ':'"));
                return null;
            }

            prefab = p.Text;
        }

        // Line breaks are not skipped first, so the '{' has to stand on the same line as the name.
        if (!Expect(Kind.LBrace, "'{'", path))
        {
            return null;
        }

        // A grid's body is fields only; they go whole into the Grid block and the other lists stay
        // empty.
        if (keyword.Text == "grid")
        {
            var fields = ParseFields(path);
            return new ObjectNode(keyword.Line, file, name, prefab, [], [], [], new BlockNode(keyword.Line, fields));
        }

        var properties = new List<FieldNode>();
        var components = new List<ComponentNode>();
        var children = new List<ObjectNode>();
        while (true)
        {
            SkipBreaks();
            var t = Peek();
            if (t.Kind == Kind.RBrace)
            {
                pos++;
                break;
            }

            if (t.Kind == Kind.End)
            {
                errors.Add(new SceneError(file, keyword.Line, path, "", "the object's '{' is never closed"));
                break;
            }

            // The token after the word decides: "object Fire" starts a child, while "object: 1"
            // falls through to the property case and "object {" to the component case.
            if (t.Kind == Kind.Word && t.Text is "object" or "grid" && Peek(1).Kind is Kind.Word or Kind.String)
            {
                var child = ParseObject(path);
                if (child is not null)
                {
                    children.Add(child);
                }
                else
                {
                    Recover();
                }

                continue;
            }

            // "Name {" is a component, "name: {" a property holding a block. Components do not go
            // through AddOnce, so two of one kind are both kept.
            if (t.Kind is Kind.Word or Kind.String && Peek(1).Kind == Kind.LBrace)
            {
                pos += 2;
                components.Add(new ComponentNode(t.Line, t.Text, ParseFields(path)));
                continue;
            }

            if (t.Kind is Kind.Word or Kind.String && Peek(1).Kind == Kind.Colon)
            {
                pos += 2;
                var value = ParseValue(path, t.Text);
                if (value is not null)
                {
                    AddOnce(properties, new FieldNode(t.Line, t.Text, value), path);
                }

                continue;
            }

            errors.Add(new SceneError(file, t.Line, path, "", $"expected a property, a component or a child object, found '{Describe(t)}'"));
            Recover();
        }

        return new ObjectNode(keyword.Line, file, name, prefab, properties, components, children);
    }
}
