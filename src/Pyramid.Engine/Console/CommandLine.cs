/*
 * Walks the line once, one character at a time, building the current word in a buffer and adding
 * it to the list at each unquoted white space and at the end.
 */
using System.Text;

namespace Pyramid.Engine.Console;

/// <summary>Splits a console line into words; double quotes keep spaces, '#' outside quotes starts a comment.</summary>
public static class CommandLine
{
    public static List<string> Split(string line)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        var hasWord = false;
        foreach (var c in line)
        {
            if (inQuotes)
            {
                if (c == '"')
                {
                    inQuotes = false;
                }
                else
                {
                    current.Append(c);
                }

                continue;
            }

            if (c == '"')
            {
                inQuotes = true;
                // An opening quote alone already counts as a word, so "" gives an empty word
                // instead of nothing.
                hasWord = true;
            }
            else if (c == '#')
            {
                // This also stops inside a word: ab#c leaves ab in the buffer, and the check after
                // the loop still adds it.
                break;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (hasWord)
                {
                    words.Add(current.ToString());
                    current.Clear();
                    hasWord = false;
                }
            }
            else
            {
                current.Append(c);
                hasWord = true;
            }
        }

        if (inQuotes)
        {
            throw new ConsoleException("a quoted word is not closed");
        }

        if (hasWord)
        {
            words.Add(current.ToString());
        }

        return words;
    }
}
