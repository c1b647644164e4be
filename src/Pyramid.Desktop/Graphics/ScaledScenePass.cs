using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Draws the 3D pass at a scale of the target's pixels: at full scale straight into the target (the
/// picture is exactly what it always was), below it into a smaller render texture that is then
/// stretched over the target with bilinear filtering. The interface is drawn afterwards at the
/// target's own resolution, so text stays crisp whatever the scale. Each scale's texture is kept once
/// made, for as long as the target keeps its size: Auto moving between its steps then makes and frees
/// nothing, so memory holds still and a change costs no frame.
/// </summary>
public sealed class ScaledScenePass : IDisposable
{
    private readonly List<RenderTexture2D> made = [];
    private (int Width, int Height) madeFor;

    /// <summary>The size the 3D pass was last drawn at, in pixels.</summary>
    public (int Width, int Height) LastSize { get; private set; }

    /// <summary>Render textures made so far: one for each scale used at each size of the target.</summary>
    public int TexturesMade { get; private set; }

    /// <param name="width">The target's logical width (what the interface lays out in).</param>
    /// <param name="height">The target's logical height.</param>
    /// <param name="density">Pixels per logical pixel of the target.</param>
    /// <param name="outer">The render texture being drawn into, when not the window.</param>
    public void Draw(SceneRenderer renderer, int width, int height, float density, float scale, RenderTexture2D? outer)
    {
        var full = ((int)(width * density), (int)(height * density));
        if (scale >= 0.999f)
        {
            LastSize = full;
            renderer.Draw(width, height, toTexture: outer is not null);
            return;
        }

        var w = Math.Max(16, (int)MathF.Round(full.Item1 * scale));
        var h = Math.Max(16, (int)MathF.Round(full.Item2 * scale));
        var target = TextureFor(full, w, h);
        LastSize = (w, h);
        Raylib.BeginTextureMode(target);
        renderer.Draw(w, h, toTexture: true);
        Raylib.EndTextureMode();
        if (outer is { } o)
        {
            // Raylib keeps no stack of targets: go back to the one the frame is drawn into.
            Raylib.BeginTextureMode(o);
        }

        // A copy, not a blend: the scene's alpha is left below one where blended surfaces were drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, w, -h);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private RenderTexture2D TextureFor((int Width, int Height) full, int w, int h)
    {
        if (madeFor != full)
        {
            // A new size of the window: the old scales' textures fit it no more.
            Unload();
            madeFor = full;
        }

        foreach (var texture in made)
        {
            if (texture.Texture.Width == w && texture.Texture.Height == h)
            {
                return texture;
            }
        }

        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        // The filter's reach past the last row and column takes the edge again, not the other side.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        made.Add(target);
        TexturesMade++;
        return target;
    }

    private void Unload()
    {
        foreach (var texture in made)
        {
            Raylib.UnloadRenderTexture(texture);
        }

        made.Clear();
    }

    public void Dispose() => Unload();
}
