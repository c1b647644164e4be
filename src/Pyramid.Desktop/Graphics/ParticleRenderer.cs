/*
 * Draws each emitter's live particles as textured quads through Rlgl's immediate mode. The
 * constructor makes one soft round texture that every quad shares. Draw works out from the clock
 * which particle indices are alive, derives place, size, colour and fade for each from hashes of
 * its index, and hands the result to Quad. The caller resets the count with BeginFrame, sets the
 * blend mode that IsAdditive calls for, then calls Draw per emitter. Passing the same seed each
 * frame keeps particles from jumping.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pyramid.Engine.Rendering;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Fire, dust, sparkles and drops as camera-facing quads. Nothing is stored per particle: each one's
/// birth, drift and fade follow from its emitter, its index and the game clock, so drawing reads the
/// engine's state and never changes it. Fire and sparkles add light; dust and water blend. The emitter's
/// particle renderer says how the quads face, stretch, shift and how large they may grow.
/// </summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private const int MaxPerEmitter = 400;
    private const int RlQuads = 0x0007;
    private readonly Texture2D soft;

    public ParticleRenderer()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples at the pixel's centre, mapped to -1..1: x = 0 gives about -0.984 and x =
                // 63 about 0.984, so the disc is symmetric.
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var r = MathF.Min(1f, MathF.Sqrt((dx * dx) + (dy * dy)));
                // Squared falloff: 1 at the centre, 0.25 halfway out, 0 at the rim and in the
                // corners, so the quad's square outline doesn't show.
                var a = (1f - r) * (1f - r);
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }

        // The array must stay pinned while Raylib reads it through the raw pointer; the upload is
        // finished when the call returns.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            soft = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
    }

    /// <summary>Quads drawn in the last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>
    /// The count adds up over all Draw calls, so reset it once before the frame's first emitter.
    /// </summary>
    public void BeginFrame() => LastCount = 0;

    /// <summary>Draws one emitter; call between the additive or alpha blend set by <see cref="IsAdditive"/>.</summary>
    public void Draw(ParticleEmitter emitter, int seed, in ViewPoint view, Vector3 right, Vector3 up, float time)
    {
        var rate = MathF.Max(0f, emitter.rate);
        // The floor keeps the later division by lifetime finite; a rate of zero leaves before
        // anything divides by it.
        var lifetime = MathF.Max(0.01f, emitter.lifetime);
        if (rate <= 0f)
        {
            return;
        }

        var origin = emitter.Transform.Position;
        // Particle k is born at k / rate. With rate 10, lifetime 2 and time 5, the live ones run
        // from 30 (born at 3.0) to 50 (born at 5.0).
        var first = (long)MathF.Ceiling((time - lifetime) * rate);
        var last = (long)MathF.Floor(time * rate);
        // Over the limit the oldest are dropped and the newest kept.
        if (last - first > MaxPerEmitter)
        {
            first = last - MaxPerEmitter;
        }

        var look = emitter.Renderer;
        var mode = look.RenderMode;
        var eye = view.Eye;
        var forward = view.Forward;
        var minShare = MathF.Max(0f, look.MinParticleSize);
        // Never below minShare, because Math.Clamp throws when its minimum exceeds its maximum. A
        // share of 0.5 lets a particle 2 units away grow to size 1.
        var maxShare = MathF.Max(minShare, look.MaxParticleSize);
        var pivot = look.Pivot;
        // These two modes replace the camera's axes with fixed ones; the other modes keep the
        // right and up passed in.
        switch (mode)
        {
            case ParticleRenderMode.HorizontalBillboard:
                right = Vector3.UnitX;
                up = Vector3.UnitZ;
                break;
            case ParticleRenderMode.VerticalBillboard:
                var flat = new Vector3(right.X, 0f, right.Z);
                right = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitX;
                up = Vector3.UnitY;
                break;
        }

        var baseColor = new Vector3(emitter.color.R, emitter.color.G, emitter.color.B);
        var kind = emitter.kind;
        var additive = IsAdditive(kind);
        // Room for last - first + 1 particles and one glow, four vertices each, reserved before
        // Begin so the batch needn't be flushed partway through the quads.
        Rlgl.CheckRenderBatchLimit((int)((last - first + 2) * 4));
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin(RlQuads);
        if (kind == ParticleKind.Fire)
        {
            // A faint glow behind the flames.
            var glow = Fog(view, origin) * 0.3f;
            Quad(origin + new Vector3(0f, emitter.particleSize * 1.5f, 0f), right, up, emitter.particleSize * 5f, emitter.particleSize * 5f, baseColor * glow, additive ? 1f : glow);
        }

        for (var k = first; k <= last; k++)
        {
            // Rounding in the index range can leave a particle at either end just outside its
            // life, so the age is tested again.
            var age = time - (k / rate);
            if (age < 0f || age > lifetime)
            {
                continue;
            }

            var life = age / lifetime;
            // The hash depends only on index and seed, so a particle keeps its values all its
            // life. h1 and h2 lie in -0.5..0.5, which puts the offset within spread on each side;
            // h3 lies in 0..1 and varies speed from 0.75 to 1.25 times.
            var h1 = Noise.Hash((int)k, 1, seed) - 0.5f;
            var h2 = Noise.Hash((int)k, 2, seed) - 0.5f;
            var h3 = Noise.Hash((int)k, 3, seed);
            var offset = new Vector3(h1, 0f, h2) * (emitter.spread * 2f);
            var velocity = emitter.velocity * (0.75f + (h3 * 0.5f));
            Vector3 position;
            float size;
            Vector3 color;
            float alpha;
            switch (kind)
            {
                case ParticleKind.Fire:
                    {
                        // Rises and pulls in toward the axis, swaying; white-yellow core cooling to red.
                        var sway = MathF.Sin((time * 9f) + (h3 * 20f)) * 0.04f * life;
                        position = origin + (offset * (1f - (life * 0.7f))) + (velocity * age) + (right * sway);
                        // Grows from half size at birth to full at life 0.15 (0.5 + 0.15 / 0.3 =
                        // 1), while the steady shrink leaves 0.35 of it at the end.
                        size = emitter.particleSize * (0.6f + (h3 * 0.6f)) * (1f - (life * 0.65f)) * (life < 0.15f ? 0.5f + (life / 0.3f) : 1f);
                        var hot = new Vector3(1f, 0.9f, 0.6f);
                        // Both blends give baseColor at life 0.3, so the colour doesn't jump where
                        // they meet.
                        color = life < 0.3f ? Vector3.Lerp(hot, baseColor, life / 0.3f) : Vector3.Lerp(baseColor, new Vector3(0.6f, 0.1f, 0.02f), (life - 0.3f) / 0.7f);
                        alpha = (1f - life) * 0.9f;
                        break;
                    }

                case ParticleKind.Dust:
                    {
                        position = origin + (offset * (1f + life)) + (velocity * age) + new Vector3(0f, -0.2f * age * age, 0f);
                        size = emitter.particleSize * (0.8f + (life * 2.2f)) * (0.7f + (h3 * 0.6f));
                        color = baseColor;
                        // Fades in over the first sixth of life, so a puff doesn't pop into view,
                        // then out to nothing at the end.
                        alpha = MathF.Min(1f, life * 6f) * (1f - life) * 0.55f;
                        break;
                    }

                case ParticleKind.Sparkle:
                    {
                        position = origin + (offset * 2f) + (velocity * age * 0.3f);
                        // Twinkles between 0.4 and 1 times the particle size; h3 shifts the phase
                        // so sparkles don't pulse together.
                        size = emitter.particleSize * (0.4f + (0.6f * MathF.Abs(MathF.Sin((age * 12f) + (h3 * 6f)))));
                        color = baseColor;
                        alpha = MathF.Sin(life * MathF.PI);
                        break;
                    }

                default:
                    {
                        // Drops: thrown out, then falling.
                        position = origin + offset + (velocity * age) + new Vector3(0f, -4.9f * age * age, 0f);
                        size = emitter.particleSize * (0.6f + (h3 * 0.4f));
                        color = baseColor;
                        alpha = (1f - life) * 0.7f;
                        break;
                    }
            }

            // Sizes are held to a share of the distance to the eye, as the renderer asks.
            var distance = Vector3.Distance(eye, position);
            size = Math.Clamp(size, minShare * distance, maxShare * distance);
            // The pivot is measured in particle sizes, so it must be applied after the clamp.
            position += ((right * pivot.X) + (up * pivot.Y) - (forward * pivot.Z)) * size;
            var quadUp = up;
            var length = size;
            if (mode == ParticleRenderMode.Stretch)
            {
                // Drawn along the flight, as long as the renderer's scales make it.
                var flight = velocity - (forward * Vector3.Dot(velocity, forward));
                // Flight straight along the view, or none at all, has no direction on screen to
                // normalise; the quad then stays square.
                if (flight.LengthSquared() > 1e-6f)
                {
                    quadUp = Vector3.Normalize(flight);
                    length = (size * look.LengthScale) + (velocity.Length() * look.VelocityScale);
                }
            }

            var fog = Fog(view, position);
            if (additive)
            {
                // Added light fades by darkening its colour, so fade and fog go there and alpha
                // stays 1.
                Quad(position, right, quadUp, size, length, color * (alpha * fog), 1f);
            }
            else
            {
                Quad(position, right, quadUp, size, length, color, alpha * fog);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draw uses this same answer to choose how quads fade, so the caller's blend mode has to agree
    /// with it.
    /// </summary>
    public static bool IsAdditive(ParticleKind kind) => kind is ParticleKind.Fire or ParticleKind.Sparkle;

    private void Quad(Vector3 center, Vector3 right, Vector3 up, float width, float height, Vector3 color, float alpha)
    {
        LastCount++;
        var r = right * (width * 0.5f);
        var u = up * (height * 0.5f);
        // Rlgl gives each vertex the colour and coordinate current when it is issued, so both must
        // be set before Vertex.
        Rlgl.Color4ub(Byte(color.X), Byte(color.Y), Byte(color.Z), Byte(alpha));
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(center - r - u);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(center + r - u);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(center + r + u);
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(center - r + u);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Clamped before the cast, which would otherwise wrap: 1.2 gives 306, held to 255 instead of
    /// becoming 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

    private static float Fog(in ViewPoint view, Vector3 p)
    {
        var d = Vector3.Distance(view.Eye, p);
        // Clear up to 8% of the fog distance, gone at the whole of it. The result equals (1 - f)
        // squared: with distance 100, a point 54 away has f = 0.5 and keeps 0.25.
        var f = Math.Clamp((d - (view.FogDistance * 0.08f)) / (view.FogDistance * 0.92f), 0f, 1f);
        return 1f - (f * (2f - f));
    }

    public void Dispose() => Raylib.UnloadTexture(soft);
}
