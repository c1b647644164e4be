/*
 * Reads the text of a .po file into a dictionary from source text to translation, and quotes
 * strings for writing such files. Parse goes line by line, gathering one entry in a PendingMessage
 * and remembering in field which string a continuation line extends. Finish closes the entry at a
 * blank line, at the next msgctxt or msgid, or at the end of the text, and either stores it, reads
 * it as the header or drops it. Any malformed line throws, so a caller gets a whole table or none.
 */
using System.Text;

namespace Pyramid.Services.Localization;

/// <summary>
/// One language's table, read from a gettext .po file: each msgid (the English source text, with its
/// msgctxt when two sources read alike) and its msgstr. Entries with an empty msgstr or marked fuzzy
/// count as missing, as translators' tools treat them.
/// </summary>
public sealed class PoCatalog
{
    private readonly Dictionary<string, string> entries;

    private PoCatalog(Dictionary<string, string> entries, IReadOnlyDictionary<string, string> headers)
    {
        this.entries = entries;
        Headers = headers;
    }

    /// <summary>The header fields of the file ("Language", "X-Disabled", ...).</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>
    /// Counts usable translations only: the header, fuzzy entries and empty ones were never added.
    /// </summary>
    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>
    /// On false, translation is null despite its type, so callers must test the result first.
    /// </summary>
    public bool TryGet(string source, out string translation) => entries.TryGetValue(source, out translation!);

    public static PoCatalog Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8), path);

    /// <exception cref="FormatException">A line the format does not allow, with file and line.</exception>
    public static PoCatalog Parse(string text, string fileName)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var message = new PendingMessage();
        string? field = null;
        var lineNumber = 0;

        // Ends the pending entry and starts a fresh one. It is safe to call with nothing pending,
        // as happens at repeated blank lines; a context or fuzzy mark with no msgid after it is
        // dropped then.
        void Finish()
        {
            if (message.Id is null)
            {
                message = new PendingMessage();
                return;
            }

            if (message.Str is null)
            {
                throw new FormatException($"{fileName}:{message.Line}: msgid without msgstr");
            }

            // The empty msgid marks the header. This can be tested only here, since a long text
            // also opens with msgid "" and gets its words from the lines below. The header is read
            // even when it is marked fuzzy.
            if (message.Id.Length == 0)
            {
                ReadHeaders(message.Str.ToString(), headers);
            }
            else if (!message.Fuzzy && message.Str.Length > 0)
            {
                var key = message.Context is null ? message.Id.ToString() : message.Context + "\u0004" + message.Id;
                // Only entries that reach the table can count as duplicates; a fuzzy or
                // untranslated copy of the same msgid does not throw.
                if (!entries.TryAdd(key, message.Str.ToString()))
                {
                    throw new FormatException($"{fileName}:{message.Line}: msgid \"{message.Id}\" appears twice");
                }
            }

            message = new PendingMessage();
        }

        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // Removes the carriage return of Windows line ends and any indent. Spaces inside the
            // quotes are untouched, as the quotes themselves stand at the ends.
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0)
            {
                Finish();
                // Without this, a quoted line after a blank one would be taken as a continuation
                // of the entry already closed.
                field = null;
                continue;
            }

            if (line[0] == '#')
            {
                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal))
                {
                    // After a blank line the pending message is empty, so the mark lands on the
                    // entry below; the msgid that follows does not call Finish and so keeps it.
                    message.Fuzzy = true;
                }

                continue;
            }

            if (line[0] == '"')
            {
                // Extends the string that the last keyword opened: msgid "" followed by "Hello "
                // and "world" gives "Hello world". Comment lines in between leave field as it is.
                var target = field switch
                {
                    "msgctxt" => message.ContextBuilder,
                    "msgid" => message.Id,
                    "msgstr" => message.Str,
                    _ => null,
                } ?? throw new FormatException($"{fileName}:{lineNumber}: a continued string with nothing before it");
                target.Append(Unquote(line, fileName, lineNumber));
                continue;
            }

            var space = line.IndexOf(' ');
            var keyword = space < 0 ? line : line[..space];
            var value = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (keyword)
            {
                case "msgctxt":
                    // A msgid already read means this context opens a new entry, even with no
                    // blank line between the two.
                    if (message.Id is not null)
                    {
                        Finish();
                    }

                    message.Line = lineNumber;
                    message.ContextBuilder = new StringBuilder(Unquote(value, fileName, lineNumber));
                    break;
                case "msgid":
                    // Id is still null right after a msgctxt, so the context just read stays with
                    // this msgid instead of being closed off.
                    if (message.Id is not null)
                    {
                        Finish();
                    }

                    // An entry with a context keeps the line of its msgctxt, so errors point to
                    // where the entry begins.
                    message.Line = message.ContextBuilder is null ? lineNumber : message.Line;
                    message.Id = new StringBuilder(Unquote(value, fileName, lineNumber));
                    break;
                case "msgstr":
                    if (message.Id is null)
                    {
                        throw new FormatException($"{fileName}:{lineNumber}: msgstr without msgid");
                    }

                    message.Str = new StringBuilder(Unquote(value, fileName, lineNumber));
                    break;
                default:
                    // Plural entries (msgid_plural, msgstr[0]) end here too, and one of them makes
                    // the whole file fail to load.
                    throw new FormatException($"{fileName}:{lineNumber}: unknown keyword '{keyword}'");
            }

            field = keyword;
        }

        // The last entry may have no blank line after it, so it must be closed here or it would be
        // lost.
        Finish();
        return new PoCatalog(entries, headers);
    }

    /// <summary>The key of a source text with a context, as <see cref="TryGet"/> takes it.</summary>
    public static string ContextKey(string context, string source) => context + "\u0004" + source;

    private static void ReadHeaders(string block, Dictionary<string, string> headers)
    {
        foreach (var line in block.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = line.IndexOf(':');
            // Cuts at the first colon, so a value may hold more of them: "Content: a:b" gives
            // "a:b". Lines with no colon or no name before it are skipped, and a repeated name
            // keeps its last value.
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
    }

    private static string Unquote(string token, string fileName, int lineNumber)
    {
        // The length test comes first: it refuses an empty value, as from a bare keyword, and a
        // single quote mark that would otherwise count as both opening and closing.
        if (token.Length < 2 || token[0] != '"' || token[^1] != '"')
        {
            throw new FormatException($"{fileName}:{lineNumber}: a string must stand in double quotes");
        }

        var result = new StringBuilder(token.Length);
        for (var i = 1; i < token.Length - 1; i++)
        {
            var c = token[i];
            if (c == '"')
            {
                throw new FormatException($"{fileName}:{lineNumber}: a quote inside a string must be written \\\"");
            }

            if (c != '\\')
            {
                result.Append(c);
                continue;
            }

            // Steps onto the escaped character, which must lie before the closing quote. In "a\"
            // the backslash is at index 2 of 4, so i becomes 3, the closing quote itself, and the
            // string is refused.
            if (++i >= token.Length - 1)
            {
                throw new FormatException($"{fileName}:{lineNumber}: the string ends in a lone backslash");
            }

            // Only these four escapes are known; any other, such as \r, fails the file.
            result.Append(token[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new FormatException($"{fileName}:{lineNumber}: unknown escape '\\{token[i]}'"),
            });
        }

        return result.ToString();
    }

    /// <summary>Writes a string as a .po quoted string.</summary>
    public static string Quote(string text)
    {
        // Escapes the same four characters that Unquote decodes, so reading the result back gives
        // the text again; line breaks become \n, which keeps it on one line of the file.
        var result = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            result.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                _ => c.ToString(),
            });
        }

        return result.Append('"').ToString();
    }

    /// <summary>The message read so far, until a blank line or the next msgctxt or msgid ends it.</summary>
    private sealed class PendingMessage
    {
        public StringBuilder? ContextBuilder;
        /// <summary>
        /// Null until a msgid is read, which differs from an empty msgid: null means no entry yet,
        /// empty means the header. Str follows the same rule, null being an error and empty an
        /// untranslated text.
        /// </summary>
        public StringBuilder? Id;
        public StringBuilder? Str;
        public bool Fuzzy;
        public int Line;

        public string? Context => ContextBuilder?.ToString();
    }
}
