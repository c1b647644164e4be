namespace Pyramid.Desktop.Graphics;

/// <summary>Seeded value noise that tiles over a whole number of cells, so textures repeat without seams.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise in 0..1 at (u, v) in 0..1, with <paramref name="period"/> cells across.</summary>
    public static float Value(float u, float v, int period, int seed)
    {
        var x = u * period;
        var y = v * period;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var xa = Wrap(x0, period);
        var xb = Wrap(x0 + 1, period);
        var ya = Wrap(y0, period);
        var yb = Wrap(y0 + 1, period);
        var top = Lerp(Hash(xa, ya, seed), Hash(xb, ya, seed), fx);
        var bottom = Lerp(Hash(xa, yb, seed), Hash(xb, yb, seed), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>Several octaves of <see cref="Value"/>, each twice as fine and half as strong.</summary>
    public static float Fractal(float u, float v, int period, int octaves, int seed)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, period << o, seed + (o * 31)) * weight;
            total += weight;
            weight *= 0.5f;
        }

        return sum / total;
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
