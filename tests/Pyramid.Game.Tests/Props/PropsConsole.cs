namespace Pyramid.Game.Tests.Props;

/// <summary>Drives a test host through console lines, as a player at the in-game console would.</summary>
internal static class PropsConsole
{
    /// <summary>Runs the lines and fails the test on the first bad one. Returns what they printed.</summary>
    public static string Run(GameTestHost host, string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(host.Host.RunScript(new StringReader(script), output, error), error.ToString());
        return output.ToString();
    }
}
