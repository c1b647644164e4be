using System.Numerics;
using Pyramid.Engine.UI;

namespace Pyramid.Engine.Tests.UI;

public sealed class UILayoutTests
{
    private const string Scene = """
        object Hud {
            Canvas { }
            object Corner { UIRect { anchorMin: 1 1; anchorMax: 1 1; offsetMin: -100 -50; offsetMax: 0 0 }
                object Inner { object Deeper { UIRect { offsetMin: 10 10; offsetMax: -10 -10 } } }
            }
        }
        object Loose { UIRect { } }
        """;

    public static TheoryData<float, float, Rect> Windows => new()
    {
        // The reference size, twice it, and a taller window: anchors keep to the window's corner.
        { 1280f, 720f, new Rect(1190f, 680f, 80f, 30f) },
        { 2560f, 1440f, new Rect(2380f, 1360f, 160f, 60f) },
        { 1280f, 1024f, new Rect(1190f, 984f, 80f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void WidgetsAreLaidOutFromTheWindowsEdgesAtTheCanvasScale(float width, float height, Rect expected)
    {
        var host = TestWorld.Load(Scene);
        Assert.True(UILayout.TryGetScreenRect(host.Get("Deeper"), new Vector2(width, height), out var rect));
        Assert.Equal(expected, rect);
    }

    [Fact]
    public void AWidgetWithoutACanvasHasNoPlaceOnScreen()
    {
        var host = TestWorld.Load(Scene);
        Assert.False(UILayout.TryGetScreenRect(host.Get("Loose"), new Vector2(800f, 600f), out _));
    }
}
