using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Video;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Pyramid.Desktop.Video;

/// <summary>
/// Draws the video a scene plays, over the whole window and under the interface: our videos are short
/// animated sequences drawn by code from the player's playhead, so a paused or stepped video shows the frame
/// the engine reports. The first playing or ended video player of the scene is the one shown.
/// </summary>
public static class VideoDrawer
{
    public static void Draw(World world, int width, int height)
    {
        var video = FindVideo(world);
        if (video is null || width <= 0 || height <= 0)
        {
            return;
        }

        // The frame the player reports, so the picture steps with the engine's frames.
        var frame = video.Frame;
        var seconds = frame < 0 ? 0f : frame / MathF.Max(1f, video.frameRate);
        switch (video.clip)
        {
            case "StudioLogo":
                StudioLogo.Draw(seconds, video.length, width, height);
                break;
            case "Promotion":
                PromotionFilm.Draw(seconds, video.length, width, height);
                break;
            default:
                Raylib.DrawRectangle(0, 0, width, height, Color.Black);
                break;
        }
    }

    private static VideoPlayer? FindVideo(World world)
    {
        var roots = world.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (Find(roots[i]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static VideoPlayer? Find(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }

        if (go.GetComponent<VideoPlayer>() is { Enabled: true } video)
        {
            return video;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Find(children[i].GameObject) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    internal static float Smooth(float from, float to, float t) => Math.Clamp((t - from) / (to - from), 0f, 1f) is var x ? x * x * (3f - (2f * x)) : 0f;

    internal static Color Rgba(float r, float g, float b, float a = 1f) =>
        new((byte)(Math.Clamp(r, 0f, 1f) * 255f), (byte)(Math.Clamp(g, 0f, 1f) * 255f), (byte)(Math.Clamp(b, 0f, 1f) * 255f), (byte)(Math.Clamp(a, 0f, 1f) * 255f));

    // Raylib fills triangles given counter-clockwise on screen.
    internal static void Triangle(Vector2 apex, Vector2 left, Vector2 right, Color color) => Raylib.DrawTriangle(apex, left, right, color);
}
