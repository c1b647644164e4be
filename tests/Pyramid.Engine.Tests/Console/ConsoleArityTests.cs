/*
 * Checks that a command's argument limit is worked out from its usage text, and that quoted words
 * reach a command as one argument.
 */
using Pyramid.Engine.Console;

namespace Pyramid.Engine.Tests.Console;

public sealed class ConsoleArityTests
{
    /// <summary>
    /// Alternatives are split at the bar and the longest one counts: pref get takes 2 words and
    /// pref set takes 3, so the limit is 3. Three dots lift the limit.
    /// </summary>
    [Theory]
    [InlineData("help", "help", 0)]
    [InlineData("call", "call PATH COMPONENT OPERATION [ARG]", 4)]
    [InlineData("flag", "flag save KEY | flag delete KEY", 2)]
    [InlineData("pref", "pref get KEY | pref set KEY VALUE", 3)]
    [InlineData("set", "set PATH FIELD VALUE...", int.MaxValue)]
    [InlineData("say", "say [WORDS...]", int.MaxValue)]
    public void The_usage_line_sets_how_many_words_a_command_takes(string name, string usage, int most)
    {
        Assert.Equal(most, new ConsoleCommand(name, usage, "", (_, _) => { }).MaxArguments);
    }

    [Fact]
    public void Quoted_words_count_once_and_a_command_of_rest_words_takes_them_all()
    {
        var host = TestWorld.Load("object \"Big Door\" { }");
        var heard = new List<string>();
        host.Console.Add("say", "say WORDS...", "", (a, _) => heard.AddRange(a));

        Assert.True(host.RunScript(new StringReader("show \"Big Door\"\nsay a b c d e"), TextWriter.Null, TextWriter.Null));
        Assert.Equal(["a", "b", "c", "d", "e"], heard);
    }
}
