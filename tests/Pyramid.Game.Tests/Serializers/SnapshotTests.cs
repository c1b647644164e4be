/*
 * Checks that component state written to a snapshot file can be loaded back into a running scene,
 * and that a bad file is reported precisely. The round-trip tests save, change the live
 * components, load, and then compare the components with what was saved; the change in between is
 * what gives the load something to prove. The failure tests write a file by hand and read the key,
 * line and applied list off the exception. The class belongs to a shared collection, so its tests
 * do not run in parallel with others of that collection.
 */
using System.Text;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using Pyramid.Game.Tests.Levels;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Tests.Serializers;

/// <summary>Snapshots of a level's component state: the round trip, and damaged or foreign files.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class SnapshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and fixed file names such as bad.json cannot collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-snapshot-" + Guid.NewGuid().ToString("N"));

    public SnapshotTests()
    {
        // Must exist before a test writes to it, because File.WriteAllText does not create missing
        // folders.
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Proves the round trip by saving twice: if the load restored all saved values, the second
    /// file has the same text as the first. Poses are compared separately, and the gate is then run
    /// on to show that it still works.
    /// </summary>
    [Fact]
    public void A_level_mid_puzzle_comes_back_as_it_was_saved()
    {
        // Marks kept program-wide outlive a single host, so they are cleared before this one is
        // built.
        PuzzleLevels.ClearProgramWideMarks();
        using var h = new GameTestHost();
        h.RunScript(SnapshotChanges.Level1MidPuzzle);
        // Comes before the save so that the file holds the flag as true; ChangeEverything later
        // sets it to false.
        SnapshotChanges.KeepControllerStates(h.World);
        var file = Path.Combine(folder, "level1.json");
        var poses = SnapshotChanges.Poses(h.World);
        var gate = h.Get<Animator>("TorchHallGate");
        Assert.True(gate.Enabled && gate.PlaybackTime > 0f, "the gate is not opening: the fixture does not show a level mid-puzzle");

        var saved = ComponentSerialization.SaveSnapshot(h.World, file);
        // Read into memory now, because the second save overwrites the same file.
        var first = File.ReadAllText(file);
        // Touching fewer components than were saved would leave some unchanged, and those would
        // pass the comparison even if the load skipped them.
        Assert.True(SnapshotChanges.ChangeEverything(h.World) >= saved);
        Assert.NotEqual(poses, SnapshotChanges.Poses(h.World));
        var loaded = ComponentSerialization.LoadSnapshot(h.World, file);
        ComponentSerialization.SaveSnapshot(h.World, file);

        Assert.Equal(saved, loaded);
        Assert.Equal(first, File.ReadAllText(file));
        Assert.Equal(poses, SnapshotChanges.Poses(h.World));
        Assert.True(gate.Enabled);
        // Equal values alone do not show that the animation can continue; after these steps the
        // restored gate must have finished opening.
        h.Step(30);
        Assert.Equal("GateOpen", gate.CurrentStateName);
    }

    /// <summary>
    /// Naming Door limits the snapshot to that object, whose Animator and AudioSource make up the
    /// two components reported by both commands.
    /// </summary>
    [Fact]
    public void The_console_saves_and_loads_a_snapshot_of_the_scene_or_of_one_object()
    {
        using var h = SerializerFixture.Host();
        SnapshotConsoleCommands.AddTo(h.Host.Console, h.World);
        var file = Path.Combine(folder, "door.json");

        var output = h.RunScript($"""
            snapshot save "{file}" Door
            call Door Animator Play Open
            """);
        // Changed after the save, so the values 1 and true asserted below can only come from the
        // load.
        SerializerFixture.Animator(h).Speed = 4f;
        SerializerFixture.Source(h).Enabled = false;
        output += h.RunScript($"snapshot load \"{file}\"");

        Assert.Contains($"saved: {file}\ncomponents: 2\n", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains($"loaded: {file}\ncomponents: 2\n", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal(1f, SerializerFixture.Animator(h).Speed);
        Assert.True(SerializerFixture.Source(h).Enabled);
        Assert.Contains("\"$path\": \"Door\"", File.ReadAllText(file), StringComparison.Ordinal);
        var error = new StringWriter();
        // A missing file must make the script return false and name the failing command in the
        // error writer.
        Assert.False(h.Host.RunScript(new StringReader($"snapshot load \"{Path.Combine(folder, "none.json")}\""), new StringWriter(), error));
        Assert.Contains("snapshot load", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the file content, a part of the expected message and the key the error must
    /// carry, null where it has none. In the rows for Gone and Light a valid entry that disables
    /// the AudioSource comes before the bad one, so they show that the whole file is checked before
    /// any value is applied.
    /// </summary>
    [Theory]
    [InlineData("truncated", "damaged file", null)]
    [InlineData("""[1, 2]""", "not a component snapshot", null)]
    [InlineData("""{"format": "pyramid-progress", "components": []}""", "not a component snapshot (format 'pyramid-progress'", "format")]
    [InlineData("""{"format": "pyramid-component-snapshot", "version": 2, "components": []}""", "version 2", "version")]
    [InlineData("""{"format": "pyramid-component-snapshot", "version": 1, "scene": "EgyptLevel4", "components": []}""", "a snapshot of the scene 'EgyptLevel4', but 'Fixture' is loaded", "scene")]
    [InlineData("""{"components": []}""", "not a component snapshot", "components")]
    [InlineData("""{"format": "pyramid-component-snapshot", "components": [{"$path": "Door", "$kind": "AudioSource", "enabled": false}, {"$path": "Gone", "$kind": "Animator", "speed": 2}]}""", "no object 'Gone' in the scene", "$path")]
    [InlineData("""{"format": "pyramid-component-snapshot", "components": [{"$path": "Door", "$kind": "AudioSource", "enabled": false}, {"$path": "Door", "$kind": "Light"}]}""", "'Door' has no Light", "$kind")]
    [InlineData("""{"format": "pyramid-component-snapshot", "components": [{"enabled": false, "$path": "Door", "$kind": "AudioSource"}]}""", "does not start with its \"$path\" and \"$kind\"", "$path")]
    public void A_damaged_or_foreign_file_is_a_clear_error_and_nothing_is_applied(string content, string problem, string? key)
    {
        using var h = SerializerFixture.Host();
        var source = SerializerFixture.Source(h);
        var file = Path.Combine(folder, "bad.json");
        // This word is a marker, not file content: a real snapshot is saved and cut to its first
        // half, so 301 bytes would become 150.
        if (content == "truncated")
        {
            ComponentSerialization.SaveSnapshot(h.World, file);
            var whole = File.ReadAllBytes(file);
            File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        }
        else
        {
            File.WriteAllText(file, content);
        }

        var error = Assert.Throws<SerializedDataException>(() => ComponentSerialization.LoadSnapshot(h.World, file));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Equal(key, error.Key);
        Assert.StartsWith(file + ", line ", error.Message, StringComparison.Ordinal);
        Assert.True(error.Line > 0, error.Message);
        Assert.Null(error.Applied);
        // Would be false if the valid first entry had been applied before the bad one was found.
        Assert.True(source.Enabled);
    }

    /// <summary>
    /// Unlike a wrong path or kind, a value of the wrong shape is found only while applying, so
    /// earlier values stay changed and the error has to list them.
    /// </summary>
    [Fact]
    public void A_value_that_fails_stops_the_load_and_the_error_says_what_was_applied()
    {
        using var h = SerializerFixture.Host();
        var file = Path.Combine(folder, "half.json");
        File.WriteAllText(file, """
            {
              "format": "pyramid-component-snapshot",
              "components": [
                {"$path": "Door", "$kind": "AudioSource", "enabled": false},
                {"$path": "Door", "$kind": "Animator", "speed": 2, "runInEditMode": 1, "playbackTime": [1], "enabled": false},
                {"$path": "Fire", "$kind": "ParticleSystemRenderer", "enabled": false}
              ]
            }
            """);

        var error = Assert.Throws<SerializedDataException>(() => ComponentSerialization.LoadSnapshot(h.World, file));

        Assert.Equal("playbackTime", error.Key);
        Assert.Equal(5, error.Line);
        // The AudioSource is the one full component. The key runInEditMode also stands before the
        // failing one but is not listed, so it does not count as applied.
        Assert.Equal("1 component in full; of Door Animator: speed", error.Applied);
        Assert.Contains("applied before it: 1 component in full; of Door Animator: speed", error.Message, StringComparison.Ordinal);
        Assert.False(SerializerFixture.Source(h).Enabled);
        Assert.Equal(2f, SerializerFixture.Animator(h).Speed);
        // In the file, enabled follows playbackTime, so it was never reached; the same goes for
        // the Fire entry.
        Assert.True(SerializerFixture.Animator(h).Enabled);
        Assert.True(SerializerFixture.Particles(h).Enabled);
    }

    /// <summary>
    /// Twins are told apart by zero-based numbers: the second Fire is Fire[1], and the second
    /// AudioSource on one object gets $index 1.
    /// </summary>
    [Fact]
    public void Objects_of_one_name_under_one_parent_and_second_components_of_a_kind_stay_apart()
    {
        using var h = new GameTestHost();
        h.LoadText("""
            object Wall {
                object Fire { ParticleEmitter { } }
                object Fire { ParticleEmitter { } }
                object "Odd/[Name]" { AudioSource { }; AudioSource { } }
            }
            """);
        var file = Path.Combine(folder, "twins.json");
        var second = h.Get("Wall").Transform.Children[1].GameObject.GetComponent<ParticleSystemRenderer>()!;
        var odd = h.Get("Wall").Transform.Children[2].GameObject;
        ((AudioSource)odd.Components[1]).Enabled = false;
        second.SortingOrder = 7;

        ComponentSerialization.SaveSnapshot(h.World, file);
        second.SortingOrder = 0;
        ((AudioSource)odd.Components[1]).Enabled = true;
        ComponentSerialization.LoadSnapshot(h.World, file);

        var text = File.ReadAllText(file);
        Assert.Contains("\"$path\": \"Wall/Fire[1]\"", text, StringComparison.Ordinal);
        // Slashes and brackets inside a name are escaped so that they do not read as path syntax.
        // The path is Wall/Odd\/\[Name\]; JSON doubles each backslash and the C# literal doubles
        // it again.
        Assert.Contains("\"$path\": \"Wall/Odd\\\\/\\\\[Name\\\\]\",\n      \"$kind\": \"AudioSource\",\n      \"$index\": 1", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal(7, second.SortingOrder);
        // The plain path finds the first twin, which must not have received the 7 meant for the
        // second.
        Assert.Equal(0, h.Get("Wall/Fire").GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        Assert.True(((AudioSource)odd.Components[0]).Enabled);
        Assert.False(((AudioSource)odd.Components[1]).Enabled);
    }

    /// <summary>
    /// Runs after each test case, passed or failed. A file still in use raises IOException, which
    /// is swallowed so that cleanup cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
