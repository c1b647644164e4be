/*
 * Checks that scene files which include or import each other badly are reported at the right file
 * and line. The theory starts from a small valid set of files, changes it for the named fault,
 * writes it to a temporary folder and searches the errors that SceneManager.Validate returns. A
 * separate test covers two spellings of one path.
 */
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Tests.Scenes;

/// <summary>Included and imported files, from a scenes folder of the test's own.</summary>
public sealed class IncludeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one has a folder of its own, deleted
    /// by Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-includes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The first column picks the case in the switch below; then come the file and line that must
    /// be blamed and a part of the message.
    /// </summary>
    public static TheoryData<string, string, int, string> Faults => new()
    {
        { "self", "Main.scene", 2, "include \"Main.scene\" makes a cycle (Main.scene -> Main.scene)" },
        { "part includes its scene", "parts/a.part", 2, "makes a cycle (Main.scene -> parts/a.part -> Main.scene)" },
        { "cycle of three", "parts/c.part", 1, "makes a cycle (parts/a.part -> parts/b.part -> parts/c.part -> parts/a.part)" },
        { "included twice", "parts/b.part", 1, "include \"parts/c.part\" is already included by parts/a.part" },
        { "missing include", "parts/a.part", 3, "include \"parts/none.part\": file not found" },
        { "missing import", "Main.scene", 1, "import \"prefabs/none.prefabs\": file not found" },
        { "include in prefabs", "prefabs/p.prefabs", 2, "in a prefab file would be ignored" },
        { "object in prefabs", "prefabs/p.prefabs", 3, "an object or grid in a prefab file would be ignored" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_include_that_would_double_or_drop_objects_is_an_error_at_its_line(string fault, string file, int line, string message)
    {
        // The starting set has no fault: the scene includes a.part, while b.part, c.part and the
        // prefab file are written but not used until a case links them in.
        var main = "include \"parts/a.part\"\n";
        var a = "object A { }\n";
        var b = "";
        var c = "";
        var prefabs = "prefab P { }\n";
        switch (fault)
        {
            case "self":
                main += "include \"Main.scene\"\n";
                break;
            case "part includes its scene":
                a += "include \"Main.scene\"\n";
                break;
            case "cycle of three":
                // The loop runs through the three parts and leaves out Main.scene, so the chain in
                // the message starts at parts/a.part and the blame falls on c.part, which closes
                // it.
                a += "include \"parts/b.part\"\n";
                b = "include \"parts/c.part\"\n";
                c = "include \"parts/a.part\"\n";
                break;
            case "included twice":
                a += "include \"parts/c.part\"\n";
                main += "include \"parts/b.part\"\n";
                b = "include \"parts/c.part\"\n";
                c = "object C { }\n";
                break;
            case "missing include":
                a += "\ninclude \"parts/none.part\"\n";
                break;
            case "missing import":
                main = "import \"prefabs/none.prefabs\"\n" + main;
                break;
            case "include in prefabs":
                main = "import \"prefabs/p.prefabs\"\n" + main;
                prefabs += "include \"parts/b.part\"\n";
                break;
            case "object in prefabs":
                main = "import \"prefabs/p.prefabs\"\n" + main;
                prefabs += "\nobject Lost { }\n";
                break;
        }

        Write("Main.scene", main);
        Write("parts/a.part", a);
        Write("parts/b.part", b);
        Write("parts/c.part", c);
        Write("prefabs/p.prefabs", prefabs);

        var errors = SceneManager.Validate(new SceneLibrary(folder), "Main");

        // Looks for one matching error and allows others beside it.
        Assert.Contains(errors, e => e.File == file && e.Line == line && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_part_spelled_two_ways_is_still_one_part()
    {
        // Both paths lead to the same file once "." and ".." are resolved, so the second line is
        // the one refused.
        Write("Main.scene", "include \"parts/a.part\"\ninclude \"./parts/../parts/a.part\"\n");
        Write("parts/a.part", "object A { }\n");

        var error = Assert.Single(SceneManager.Validate(new SceneLibrary(folder), "Main"));

        Assert.Equal(2, error.Line);
        Assert.Contains("already included", error.Message, StringComparison.Ordinal);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        // Creates "parts" or "prefabs" when needed; a folder that exists already is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
