using System.Numerics;
using Raylib_cs;
using static Pyramid.Desktop.Video.VideoDrawer;

namespace Pyramid.Desktop.Video;

/// <summary>The studio's logo: a sun rises behind a gold pyramid that builds from its base, rays turn, then a fade.</summary>
internal static class StudioLogo
{
    public static void Draw(float t, float length, int width, int height)
    {
        var w = (float)width;
        var h = (float)height;
        var unit = MathF.Min(w, h);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Rgba(0.03f, 0.03f, 0.07f), Rgba(0.2f, 0.1f, 0.04f));

        var horizon = h * 0.62f;
        var rise = Smooth(0f, 1.3f, t);
        var sun = new Vector2(w / 2f, horizon + (unit * 0.18f) - (rise * unit * 0.36f));
        var glow = unit * (0.2f + (0.06f * rise));
        Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, glow * 2.2f, Rgba(1f, 0.62f, 0.22f, 0.35f * rise), Rgba(1f, 0.5f, 0.2f, 0f));

        // Rays turn slowly once the sun is up.
        var rays = Smooth(0.8f, 1.8f, t);
        if (rays > 0f)
        {
            for (var i = 0; i < 12; i++)
            {
                var a = (i * MathF.Tau / 12f) + (t * 0.25f);
                var tip = sun + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * unit * 0.55f);
                Raylib.DrawLineEx(sun, tip, unit * 0.012f, Rgba(1f, 0.8f, 0.45f, 0.22f * rays));
            }
        }

        Raylib.DrawCircleV(sun, unit * 0.13f, Rgba(1f, 0.74f, 0.32f, rise));

        // The sand hides the sun's lower half until it clears the horizon.
        Raylib.DrawRectangleGradientV(0, (int)horizon, width, height - (int)horizon, Rgba(0.42f, 0.27f, 0.12f), Rgba(0.22f, 0.13f, 0.06f));

        // The pyramid builds upward, course by course.
        var build = Smooth(0.3f, 1.6f, t);
        var half = unit * 0.34f;
        var peak = unit * 0.42f;
        var baseLeft = new Vector2((w / 2f) - half, horizon + (unit * 0.04f));
        var baseRight = new Vector2((w / 2f) + half, horizon + (unit * 0.04f));
        var courses = 9;
        var built = build * courses;
        for (var c = 0; c < courses; c++)
        {
            var fill = Math.Clamp(built - c, 0f, 1f);
            if (fill <= 0f)
            {
                break;
            }

            var y0 = baseLeft.Y - (peak * c / courses);
            var y1 = baseLeft.Y - (peak * (c + fill) / courses);
            var inset0 = half * c / courses;
            var inset1 = half * (c + fill) / courses;
            var shade = 0.78f + (0.18f * (c % 2));
            var lit = Rgba(0.95f * shade, 0.72f * shade, 0.3f * shade);
            var dark = Rgba(0.62f * shade, 0.42f * shade, 0.16f * shade);
            var mid = w / 2f;

            // Lit west face and shaded east face of the course.
            Raylib.DrawTriangle(new Vector2(baseLeft.X + inset1, y1), new Vector2(baseLeft.X + inset0, y0), new Vector2(mid, y0), lit);
            Raylib.DrawTriangle(new Vector2(baseLeft.X + inset1, y1), new Vector2(mid, y0), new Vector2(mid, y1), lit);
            Raylib.DrawTriangle(new Vector2(mid, y1), new Vector2(mid, y0), new Vector2(baseRight.X - inset0, y0), dark);
            Raylib.DrawTriangle(new Vector2(mid, y1), new Vector2(baseRight.X - inset0, y0), new Vector2(baseRight.X - inset1, y1), dark);
        }

        // A glint on the capstone once the pyramid stands.
        var glint = Smooth(1.6f, 1.9f, t) * (1f - Smooth(2.1f, 2.5f, t));
        if (glint > 0f)
        {
            var cap = new Vector2(w / 2f, baseLeft.Y - peak);
            Raylib.DrawCircleGradient((int)cap.X, (int)cap.Y, unit * 0.08f, Rgba(1f, 1f, 0.85f, glint), Rgba(1f, 0.9f, 0.5f, 0f));
        }

        // Out to black before the cut to the splash.
        var fade = Smooth(length - 0.7f, length - 0.3f, t);
        if (fade > 0f)
        {
            Raylib.DrawRectangle(0, 0, width, height, Rgba(0f, 0f, 0f, fade));
        }
    }
}
