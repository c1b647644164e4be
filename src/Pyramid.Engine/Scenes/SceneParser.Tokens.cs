/*
 * Turns the scene text into a flat token list and gives the grammar code its cursor over that
 * list. Tokenize runs once, from the constructor, and closes the list with an End token. Peek,
 * Next, SkipBreaks and Expect then read it through the shared pos field. Errors go into the shared
 * errors list instead of being thrown, so reading goes on past them.
 */
using System.Text;

namespace Pyramid.Engine.Scenes;

// Cutting the text into words, strings, brackets and line breaks, and walking them.
public sealed partial class SceneParser
{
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
        /// <summary>
        /// A newline and ';' both become this kind, which is what lets either one end an entry.
        /// </summary>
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
            // Tested before white space, since a newline is white space too but has to leave a
            // token. A '\r' before it is simply dropped.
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
                // Stops short of the newline, so the main loop still emits the break and counts
                // the line.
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
                        // After a backslash, n and t become a newline and a tab; any other
                        // character stands for itself, so \" puts a quote in the string without
                        // ending it.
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
                // Each stop character has its own branch above, so this takes at least one
                // character. A stop character added here without such a branch would yield empty
                // words forever.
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

    /// <summary>
    /// Past the end this gives the End token again, so looking ahead needs no bounds check.
    /// </summary>
    private Token Peek(int ahead = 0) => tokens[Math.Min(pos + ahead, tokens.Count - 1)];

    private Token Next() => tokens[Math.Min(pos++, tokens.Count - 1)];

    private void SkipBreaks()
    {
        while (Peek().Kind == Kind.Break)
        {
            pos++;
        }
    }

    /// <summary>
    /// A wrong token is reported but not consumed, so it is still there for the caller's recovery.
    /// </summary>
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
}
