/*
 * Loads a scene into a real game runtime, collects its labels once, then switches through the
 * languages and asks the fitter whether each label's current text fits at each window size. The
 * runtime, drawer and fitter are built anew for each test case, with saved data in a temporary
 * folder. Check returns a description of the failure or null, and the test joins the descriptions
 * into one message.
 */
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.UI;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Services.Localization;
using Label = Pyramid.Engine.UI.Text;

namespace Pyramid.Desktop.Tests.UI;

/// <summary>
/// Every text of every shipped scene, in every language, shaped by the real text layer, fits the widget
/// that shows it at the two smallest window sizes: wrapped to its width and, where it must, drawn
/// smaller, but never cut off.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private static readonly Vector2[] Sizes = [new(1280, 720), new(800, 600)];

    private readonly string dataFolder = Directory.CreateTempSubdirectory("pyramid-fit-").FullName;
    private readonly GameRuntime runtime;
    private readonly LayerTextDrawer drawer;
    private readonly TextFitter fitter;

    public TextFitTests()
    {
        runtime = new GameRuntime(dataFolder, echoLog: false);
        drawer = new LayerTextDrawer(runtime.Log);
        fitter = new TextFitter(drawer, new TextWrapper(drawer));
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // The names come from the scenes folder itself, so a newly added scene is tested without
        // changing this class.
        foreach (var name in new Pyramid.Engine.Scenes.SceneLibrary(GameRuntime.ScenesFolder).SceneNames)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_fits_its_widget_in_every_language(string scene)
    {
        runtime.World.Scenes.LoadNow(scene);
        var labels = new List<Label>();
        foreach (var root in runtime.World.Roots)
        {
            Collect(root, labels);
        }

        var problems = new List<string>();
        foreach (var language in GameLanguage.All)
        {
            // The language must be set before the labels are checked, since Check reads each
            // label's DisplayText afresh.
            runtime.Localization.SetCurrentLanguage(language.Name);
            foreach (var label in labels)
            {
                foreach (var size in Sizes)
                {
                    var problem = Check(label, size);
                    if (problem is not null)
                    {
                        problems.Add($"{language.Culture} {size.X}x{size.Y} {label.GameObject.Path}: {problem}");
                    }
                }
            }
        }

        // Labels with the same path and text give identical lines, which are shown once.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// Null means there is nothing to report: the text fits, is empty, or has no canvas or screen
    /// rectangle.
    /// </summary>
    private string? Check(Label label, Vector2 screen)
    {
        var shown = label.DisplayText;
        var canvas = label.GameObject.GetComponentInParent<Canvas>();
        if (shown.Length == 0 || canvas is null || !UILayout.TryGetScreenRect(label.GameObject, screen, out var r))
        {
            return null;
        }

        // As the interface draws it: four units of padding each side, the size scaled with the canvas.
        var scale = canvas.ScaleFor(screen.X, screen.Y);
        // A font size of 20 at scale 0.625 gives 12.5, which rounds to the even 12; the size never
        // starts below 4. The 8 units taken off the width below are both paddings together, 5
        // pixels at that scale.
        var size = Math.Max(4, (int)MathF.Round(label.fontSize * scale));
        var fitted = fitter.Fit(shown, size, label.bold, label.wrap, r.Width - (8f * scale), r.Height);
        return fitted.Fits ? null : $"\"{shown}\" needs more than {r.Width:0}x{r.Height:0} px even at {fitted.PixelSize} px";
    }

    /// <summary>
    /// Inactive objects are not skipped, so texts that show only later in play are collected as
    /// well.
    /// </summary>
    private static void Collect(GameObject go, List<Label> into)
    {
        var text = go.GetComponent<Label>();
        if (text is not null)
        {
            into.Add(text);
        }

        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }

    public void Dispose()
    {
        // The drawer uses the runtime's log, so it goes before the runtime, and the folder is
        // deleted only once the runtime has let go of it.
        drawer.Dispose();
        runtime.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }
}
