using System.Numerics;
using Raylib_cs;
using static Pyramid.Desktop.Video.VideoDrawer;

namespace Pyramid.Desktop.Video;

/// <summary>"Star Caravan", another game of ours: a camel caravan crosses night dunes under turning stars and a shooting star.</summary>
internal static class PromotionFilm
{
    private const int Stars = 140;
    private const int Camels = 5;

    public static void Draw(float t, float length, int width, int height)
    {
        var w = (float)width;
        var h = (float)height;
        var unit = MathF.Min(w, h);
        var dawn = Smooth(length * 0.6f, length, t);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Sky(0f, dawn), Sky(1f, dawn));

        // Stars on a fixed scatter, twinkling, the sky turning slowly about a point above the frame.
        var pole = new Vector2(w * 0.5f, -h * 0.4f);
        var turn = t * 0.02f;
        for (var i = 0; i < Stars; i++)
        {
            var angle = (Hash(i, 1) * MathF.PI) + turn;
            var radius = h * (0.45f + (Hash(i, 2) * 1.25f));
            var p = pole + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            if (p.Y > h * 0.7f || p.X < 0 || p.X > w)
            {
                continue;
            }

            var twinkle = 0.55f + (0.45f * MathF.Sin((t * (2f + (Hash(i, 3) * 3f))) + (i * 1.7f)));
            Raylib.DrawCircleV(p, unit * (0.0015f + (Hash(i, 4) * 0.003f)), Rgba(1f, 0.96f, 0.85f, twinkle * (1f - (0.6f * dawn))));
        }

        // The moon, and a shooting star at half time.
        Raylib.DrawCircleV(new Vector2(w * 0.8f, h * 0.2f), unit * 0.05f, Rgba(0.98f, 0.95f, 0.85f));
        // The dark part of the crescent takes the sky's own colour at that height.
        var sky = Sky(0.2f, dawn);
        Raylib.DrawCircleV(new Vector2((w * 0.8f) + (unit * 0.02f), (h * 0.2f) - (unit * 0.01f)), unit * 0.045f, sky);
        var shoot = Smooth(2.6f, 3.4f, t);
        if (shoot > 0f && shoot < 1f)
        {
            var head = new Vector2(w * (0.15f + (0.45f * shoot)), h * (0.1f + (0.18f * shoot)));
            Raylib.DrawLineEx(head - (new Vector2(0.45f, 0.18f) * unit * 0.25f), head, unit * 0.004f, Rgba(1f, 1f, 0.9f, 0.8f * (1f - shoot)));
        }

        // Three rows of dunes sliding at their own speeds.
        Dune(w, h, t, 0.66f, 0.035f, 6f, Rgba(0.2f, 0.14f, 0.12f));
        var ridge = Dune(w, h, t, 0.74f, 0.03f, 14f, Rgba(0.3f, 0.2f, 0.14f));
        Caravan(w, h, unit, t, ridge);
        Dune(w, h, t, 0.86f, 0.025f, 30f, Rgba(0.42f, 0.28f, 0.16f));
    }

    // The sky's colour at a height (0 the top, 1 the bottom) as the gradient draws it.
    private static Color Sky(float y, float dawn)
    {
        float Mix(float top, float bottom) => top + ((bottom - top) * y);
        return Rgba(Mix(0.02f, 0.12f + (0.2f * dawn)), Mix(0.03f + (0.05f * dawn), 0.08f + (0.08f * dawn)), Mix(0.1f + (0.1f * dawn), 0.16f));
    }

    // Returns the height of this dune's crest at the caravan's place, so the camels walk on it.
    private static float Dune(float w, float h, float t, float level, float swell, float speed, Color color)
    {
        var step = MathF.Max(2f, w / 240f);
        for (var x = 0f; x < w; x += step)
        {
            var top = Crest(x, w, h, t, level, swell, speed);
            Raylib.DrawRectangle((int)x, (int)top, (int)MathF.Ceiling(step) + 1, (int)(h - top) + 1, color);
        }

        return level;
    }

    private static float Crest(float x, float w, float h, float t, float level, float swell, float speed)
    {
        var u = (x + (t * speed * w / 100f)) / w;
        return h * (level - (swell * MathF.Sin(u * 7f)) - (swell * 0.5f * MathF.Sin((u * 13f) + 1f)));
    }

    private static void Caravan(float w, float h, float unit, float t, float level)
    {
        var dark = Rgba(0.06f, 0.04f, 0.05f);
        var size = unit * 0.05f;
        var lead = (w * -0.1f) + (t * w * 0.14f);
        for (var i = 0; i < Camels; i++)
        {
            var x = lead - (i * size * 3.2f);
            if (x < -size * 3f || x > w + (size * 3f))
            {
                continue;
            }

            var ground = Crest(x, w, h, t, level, 0.03f, 14f);
            var stride = MathF.Sin((t * 6f) + i);
            var body = new Vector2(x, ground - (size * 1.6f));
            for (var leg = 0; leg < 4; leg++)
            {
                var lx = body.X + ((leg - 1.5f) * size * 0.45f);
                var swing = (leg % 2 == 0 ? stride : -stride) * size * 0.25f;
                Raylib.DrawLineEx(new Vector2(lx, body.Y), new Vector2(lx + swing, ground), size * 0.14f, dark);
            }

            // A long body, one hump, the neck rising from the chest in a curve, a small head held forward.
            Raylib.DrawEllipse((int)body.X, (int)body.Y, size * 1.05f, size * 0.34f, dark);
            Raylib.DrawEllipse((int)(body.X - (size * 0.1f)), (int)(body.Y - (size * 0.3f)), size * 0.5f, size * 0.32f, dark);
            var chest = body + new Vector2(size * 0.85f, -size * 0.05f);
            var bend = chest + new Vector2(size * 0.4f, -size * 0.25f);
            var head = bend + new Vector2(size * 0.15f, -size * 0.6f);
            Raylib.DrawLineEx(chest, bend, size * 0.24f, dark);
            Raylib.DrawLineEx(bend, head, size * 0.2f, dark);
            Raylib.DrawEllipse((int)(head.X + (size * 0.18f)), (int)head.Y, size * 0.3f, size * 0.14f, dark);
        }
    }

    private static float Hash(int i, int salt)
    {
        var n = (uint)((i * 374761393) + (salt * 668265263));
        n = (n ^ (n >> 13)) * 1274126177u;
        return ((n ^ (n >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }
}
