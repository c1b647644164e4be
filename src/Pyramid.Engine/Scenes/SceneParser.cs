using System.Globalization;
using System.Text;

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
public sealed class SceneParser
{
    private readonly string file;
    private readonly List<Token> tokens;
    private readonly List<SceneError> errors = [];
    private int pos;

    private SceneParser(string file, string text)
    {
        this.file = file;
        tokens = Tokenize(text);
    }

    public static SceneDocument Parse(string file, string text)
    {
        var parser = new SceneParser(file, text);
        var doc = parser.ParseFile();
        if (parser.errors.Count > 0)
        {
            throw new SceneLoadException(parser.errors);
        }

        return doc;
    }

    private enum Kind
    {
        Word,
        String,
        LBrace,
        RBrace,
        LBracket,
        RBracket,
        Colon,
        Comma,
        Break,
        End,
    }

    private readonly record struct Token(Kind Kind, string Text, int Line);

    private List<Token> Tokenize(string text)
    {
        var list = new List<Token>();
        var line = 1;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                list.Add(new Token(Kind.Break, "\n", line));
                line++;
                i++;
            }
            else if (c == ';')
            {
                list.Add(new Token(Kind.Break, ";", line));
                i++;
            }
            else if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '#')
            {
                while (i < text.Length && text[i] != '\n')
                {
                    i++;
                }
            }
            else if (c == '"')
            {
                var sb = new StringBuilder();
                var start = line;
                i++;
                while (i < text.Length && text[i] != '"')
                {
                    if (text[i] == '\n')
                    {
                        errors.Add(new SceneError(file, start, "", "", "a quoted string does not end on its line"));
                        break;
                    }

                    if (text[i] == '\\' && i + 1 < text.Length)
                    {
                        i++;
                        sb.Append(text[i] switch { 'n' => '\n', 't' => '\t', _ => text[i] });
                    }
                    else
                    {
                        sb.Append(text[i]);
                    }

                    i++;
                }

                i++;
                list.Add(new Token(Kind.String, sb.ToString(), start));
            }
            else if ("{}[]:,".Contains(c))
            {
                var kind = c switch
                {
                    '{' => Kind.LBrace,
                    '}' => Kind.RBrace,
                    '[' => Kind.LBracket,
                    ']' => Kind.RBracket,
                    ':' => Kind.Colon,
                    _ => Kind.Comma,
                };
                list.Add(new Token(kind, c.ToString(), line));
                i++;
            }
            else
            {
                var start = i;
                while (i < text.Length && !char.IsWhiteSpace(text[i]) && !"{}[]:,;\"#".Contains(text[i]))
                {
                    i++;
                }

                list.Add(new Token(Kind.Word, text[start..i], line));
            }
        }

        list.Add(new Token(Kind.End, "", line));
        return list;
    }

    private Token Peek(int ahead = 0) => tokens[Math.Min(pos + ahead, tokens.Count - 1)];

    private Token Next() => tokens[Math.Min(pos++, tokens.Count - 1)];

    private void SkipBreaks()
    {
        while (Peek().Kind == Kind.Break)
        {
            pos++;
        }
    }

    private bool Expect(Kind kind, string what, string objectPath)
    {
        if (Peek().Kind == kind)
        {
            pos++;
            return true;
        }

        var t = Peek();
        errors.Add(new SceneError(file, t.Line, objectPath, "", $"expected {what}, found '{Describe(t)}'"));
        return false;
    }

    private static string Describe(Token t) => t.Kind switch
    {
        Kind.End => "end of file",
        Kind.Break => "line break",
        _ => t.Text,
    };

    private SceneDocument ParseFile()
    {
        var imports = new List<string>();
        var includes = new List<string>();
        var importLines = new List<int>();
        var includeLines = new List<int>();
        var extensions = new List<ObjectNode>();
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
                    if (!prefabs.TryAdd(node.Name, node))
                    {
                        errors.Add(new SceneError(file, t.Line, node.Name, "", $"prefab '{node.Name}' is defined twice"));
                    }
                }
                else
                {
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

        if (!Expect(Kind.LBrace, "'{'", path))
        {
            return null;
        }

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

    // NaN, Infinity and numbers beyond a float's range read as numbers and would put an object nowhere;
    // refused wherever they are written, even in a value a prefab user overrides.
    private void CheckNumber(Token token, string path, string field)
    {
        if (token.Kind == Kind.Word &&
            double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) &&
            !(double.IsFinite(d) && Math.Abs(d) <= float.MaxValue))
        {
            errors.Add(new SceneError(file, token.Line, path, field, $"'{token.Text}' is not a number the game can use (not finite, or out of range)"));
        }
    }

    // A field given twice in one block would silently keep one of the two values.
    private void AddOnce(List<FieldNode> fields, FieldNode field, string path)
    {
        foreach (var earlier in fields)
        {
            if (earlier.Name == field.Name)
            {
                errors.Add(new SceneError(file, field.Line, path, field.Name, $"'{field.Name}' is given twice in one block (first on line {earlier.Line})"));
                return;
            }
        }

        fields.Add(field);
    }

    // Reads "name: value" entries up to the closing brace; entries may also be parted by commas.
    private List<FieldNode> ParseFields(string path)
    {
        var fields = new List<FieldNode>();
        while (true)
        {
            while (Peek().Kind is Kind.Break or Kind.Comma)
            {
                pos++;
            }

            var t = Peek();
            if (t.Kind == Kind.RBrace)
            {
                pos++;
                return fields;
            }

            if (t.Kind == Kind.End)
            {
                errors.Add(new SceneError(file, t.Line, path, "", "a '{' is never closed"));
                return fields;
            }

            if (t.Kind is Kind.Word or Kind.String && Peek(1).Kind == Kind.Colon)
            {
                pos += 2;
                var value = ParseValue(path, t.Text);
                if (value is not null)
                {
                    AddOnce(fields, new FieldNode(t.Line, t.Text, value), path);
                }

                continue;
            }

            errors.Add(new SceneError(file, t.Line, path, "", $"expected 'field: value', found '{Describe(t)}'"));
            Recover();
            if (tokens[pos - 1].Kind == Kind.RBrace)
            {
                return fields;
            }
        }
    }

    private ValueNode? ParseValue(string path, string field)
    {
        var t = Peek();
        switch (t.Kind)
        {
            case Kind.LBracket:
                {
                    pos++;
                    var items = new List<ValueNode>();
                    while (true)
                    {
                        SkipBreaks();
                        if (Peek().Kind == Kind.RBracket)
                        {
                            pos++;
                            return new ListNode(t.Line, items);
                        }

                        var item = ParseValue(path, field);
                        if (item is null)
                        {
                            return null;
                        }

                        items.Add(item);
                        SkipBreaks();
                        if (Peek().Kind == Kind.Comma)
                        {
                            pos++;
                        }
                        else if (Peek().Kind != Kind.RBracket)
                        {
                            errors.Add(new SceneError(file, Peek().Line, path, field, $"expected ',' or ']', found '{Describe(Peek())}'"));
                            return null;
                        }
                    }
                }

            case Kind.LBrace:
                pos++;
                return new BlockNode(t.Line, ParseFields(path));
            case Kind.Word or Kind.String:
                {
                    var atoms = new List<AtomNode>();
                    while (Peek().Kind is Kind.Word or Kind.String)
                    {
                        // "a: 1 b: 2" on one line: the next field's name ends this value.
                        if (atoms.Count > 0 && Peek(1).Kind == Kind.Colon)
                        {
                            break;
                        }

                        var a = Next();
                        CheckNumber(a, path, field);
                        atoms.Add(new AtomNode(a.Line, a.Text, a.Kind == Kind.String));
                    }

                    return atoms.Count == 1 ? atoms[0] : new TupleNode(t.Line, atoms);
                }

            default:
                errors.Add(new SceneError(file, t.Line, path, field, $"expected a value, found '{Describe(t)}'"));
                return null;
        }
    }
}
