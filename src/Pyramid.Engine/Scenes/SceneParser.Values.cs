/*
 * Reads the "name: value" entries of a block and builds the value nodes. ParseFields calls
 * ParseValue for each entry; ParseValue calls ParseFields back for a nested block and itself for
 * each list item. Both start at the shared pos and leave it after what they took. Errors are added
 * to the shared list, and a value that cannot be read comes back as null and is left out of its
 * block.
 */
using System.Globalization;

namespace Pyramid.Engine.Scenes;

// Field blocks and the values in them.
public sealed partial class SceneParser
{
    // NaN, Infinity and numbers beyond a float's range read as numbers and would put an object nowhere;
    // refused wherever they are written, even in a value a prefab user overrides.
    private void CheckNumber(Token token, string path, string field)
    {
        // Only unquoted words are tested, and a word that is no number, such as Cylinder, passes.
        // 1e39 is a finite double but exceeds float.MaxValue (about 3.4e38), so it is refused.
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
        // Names compare by exact case, so tag and Tag are two fields. On a repeat the first value
        // stays in the list.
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
        // The caller has already taken the '{'.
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
            // In "{ a b }" Recover takes the '}' as well, so the block counts as ended; looking
            // for another '}' would eat into the enclosing block.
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
            // Items need a comma between them, may spread over lines, and one trailing comma is
            // allowed. Words without commas form one item: [a b, c] holds a tuple and an atom.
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
                    // The first word is taken without the look-ahead, so atoms is never empty
                    // below. In "1 b: 2" the loop takes 1, then sees b before a colon and stops,
                    // giving a lone atom; "3 0 5" gives a tuple of three.
                    while (Peek().Kind is Kind.Word or Kind.String)
                    {
                        // "a: 1 b: 2" on one line: the next field's name ends this value.
                        if (atoms.Count > 0 && Peek(1).Kind == Kind.Colon)
                        {
                            break;
                        }

                        var a = Next();
                        CheckNumber(a, path, field);
                        // Whether it was quoted is kept because AtomNode.IsNull takes only an
                        // unquoted null as null.
                        atoms.Add(new AtomNode(a.Line, a.Text, a.Kind == Kind.String));
                    }

                    return atoms.Count == 1 ? atoms[0] : new TupleNode(t.Line, atoms);
                }

            default:
                // The token is left in place: it may be the line break or '}' that the caller
                // needs next.
                errors.Add(new SceneError(file, t.Line, path, field, $"expected a value, found '{Describe(t)}'"));
                return null;
        }
    }
}
