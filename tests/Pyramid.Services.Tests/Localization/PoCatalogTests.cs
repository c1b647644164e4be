/*
 * Checks the parser for .po translation tables from three sides: a table that uses many features
 * at once, broken tables with the exact error each must give, and strings that go through Quote
 * and back through Parse. Parse takes the text and a file name, and the name serves to prefix
 * error messages, so no file is needed.
 */
using Pyramid.Services.Localization;

namespace Pyramid.Services.Tests.Localization;

public sealed class PoCatalogTests
{
    [Fact]
    public void Reads_entries_with_continued_strings_escapes_contexts_and_the_header()
    {
        // In a raw string the sequences \n and \" stay as typed, so it is the parser that has to
        // decode them.
        var catalog = PoCatalog.Parse("""
            # A translator's comment.
            msgid ""
            msgstr ""
            "Language: de\n"
            "X-Disabled: no\n"

            #: scenes/GameSplash.scene
            msgid "Start"
            msgstr "Los"

            msgid ""
            "Press the small button "
            "in the wall."
            msgstr "Drücke den kleinen Knopf\n"
            "in der Wand, \"bitte\"."

            msgctxt "door"
            msgid "Open"
            msgstr "Offen"

            #, fuzzy
            msgid "Back"
            msgstr "Zurück"

            msgid "Quit"
            msgstr ""
            """, "de.po");

        Assert.Equal("de", catalog.Headers["Language"]);
        Assert.True(catalog.TryGet("Start", out var start));
        Assert.Equal("Los", start);
        // Continued strings are joined with nothing in between; the space before "in" comes from
        // the end of the first piece.
        Assert.True(catalog.TryGet("Press the small button in the wall.", out var joined));
        Assert.Equal("Drücke den kleinen Knopf\nin der Wand, \"bitte\".", joined);
        // An entry with a context is stored under a key made of context and text, so looking up
        // plain "Open" finds nothing.
        Assert.True(catalog.TryGet(PoCatalog.ContextKey("door", "Open"), out _));
        Assert.False(catalog.TryGet("Open", out _));

        // Fuzzy and untranslated entries are not translations yet.
        Assert.False(catalog.TryGet("Back", out _));
        Assert.False(catalog.TryGet("Quit", out _));
    }

    [Theory]
    [InlineData("msgid \"a\"\nmsgstr \"b\"\n\nmsgid \"a\"\nmsgstr \"c\"\n", "test.po:4: msgid \"a\" appears twice")]
    [InlineData("msgid \"a\"\n\nmsgid \"b\"\nmsgstr \"c\"\n", "test.po:1: msgid without msgstr")]
    [InlineData("msgstr \"b\"\n", "test.po:1: msgstr without msgid")]
    [InlineData("msgid \"a\nmsgstr \"b\"\n", "test.po:1: a string must stand in double quotes")]
    [InlineData("msgid \"a\"\nmsgstr \"b\\q\"\n", "test.po:2: unknown escape '\\q'")]
    [InlineData("msgid \"a\"\nmsgstr \"b\"\nmsgfoo \"c\"\n", "test.po:3: unknown keyword 'msgfoo'")]
    public void A_broken_file_names_its_line(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => PoCatalog.Parse(text, "test.po"));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("two\nlines, a \"quote\", a \\ and a\ttab")]
    [InlineData("عربى ٣")]
    public void A_quoted_string_reads_back_as_written(string text)
    {
        // Quote supplies the surrounding quotes itself. The added "!" makes the translation differ
        // from its source, so getting the key back would not pass.
        var catalog = PoCatalog.Parse($"msgid {PoCatalog.Quote(text)}\nmsgstr {PoCatalog.Quote(text + "!")}\n", "round.po");
        Assert.True(catalog.TryGet(text, out var back));
        Assert.Equal(text + "!", back);
    }
}
