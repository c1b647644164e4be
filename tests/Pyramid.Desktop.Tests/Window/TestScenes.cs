namespace Pyramid.Desktop.Tests.Window;

/// <summary>Small scenes written for the window tests, in a folder of their own.</summary>
public static class TestScenes
{
    public const string Corridor = "FogCorridor";

    private static readonly Lazy<string> Written = new(Write);

    public static string Folder() => Written.Value;

    private static string Write()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pyramid-test-scenes-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);

        // A corridor 80 m long; one lamp by the camera, fog at 30 m.
        File.WriteAllText(Path.Combine(folder, Corridor + ".scene"), """
            object Floor { static: true; position: 0 -0.1 38; MeshRenderer { mesh: Box; size: 4 0.2 84; material: sandstone } }
            object "Wall Left" { static: true; position: -2.2 2 38; MeshRenderer { mesh: Box; size: 0.4 4 84; material: sandstone } }
            object "Wall Right" { static: true; position: 2.2 2 38; MeshRenderer { mesh: Box; size: 0.4 4 84; material: sandstone } }
            object Lamp { position: 0 1.2 1.5; Light { color: 1 0.7 0.4; range: 7; intensity: 1.2 } }
            object MainCamera { tag: MainCamera; position: 0 1.7 -1; Camera { fogDistance: 30 } }
            """);

        return folder;
    }
}
