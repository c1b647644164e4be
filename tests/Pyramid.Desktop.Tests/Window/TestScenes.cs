namespace Pyramid.Desktop.Tests.Window;

/// <summary>Small scenes written for the window tests, in a folder of their own.</summary>
public static class TestScenes
{
    public const string Corridor = "FogCorridor";
    public const string Buttons = "FourButtons";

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

        // Three buttons in a row and a fourth that cannot be pressed, on a 1280x720 canvas.
        File.WriteAllText(Path.Combine(folder, Buttons + ".scene"), """
            object Hud {
                Canvas { }
                object First { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 100 100; offsetMax: 300 160 }; Image { }; Button { } }
                object Second { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 400 100; offsetMax: 600 160 }; Image { }; Button { } }
                object Locked { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 700 100; offsetMax: 900 160 }; Image { }; Button { interactable: false } }
                object Third { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 400 300; offsetMax: 600 360 }; Image { }; Button { } }
            }
            """);
        return folder;
    }
}
