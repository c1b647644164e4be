using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Draws the 3D pass at a scale of the target's pixels: at full scale straight into the target (the
/// picture is exactly what it always was), below it into a smaller render texture that is then
/// stretched over the target with bilinear filtering. The interface is drawn afterwards at the
/// target's own resolution, so text stays crisp whatever the scale. The texture of the size before is
/// kept as well: Auto trying a step and coming back then makes and frees nothing.
/// </summary>
public sealed class ScaledScenePass : IDisposable
{
    private RenderTexture2D target;
    private RenderTexture2D before;
    private bool loaded;
    private bool beforeLoaded;

    /// <summary>The size the 3D pass was last drawn at, in pixels.</summary>
    public (int Width, int Height) LastSize { get; private set; }

    /// <param name="width">The target's logical width (what the interface lays out in).</param>
    /// <param name="height">The target's logical height.</param>
    /// <param name="density">Pixels per logical pixel of the target.</param>
    /// <param name="outer">The render texture being drawn into, when not the window.</param>
    public void Draw(SceneRenderer renderer, int width, int height, float density, float scale, RenderTexture2D? outer)
    {
        if (scale >= 0.999f)
        {
            LastSize = ((int)(width * density), (int)(height * density));
            renderer.Draw(width, height, toTexture: outer is not null);
            return;
        }

        var w = Math.Max(16, (int)MathF.Round(width * density * scale));
        var h = Math.Max(16, (int)MathF.Round(height * density * scale));
        if (!loaded || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (beforeLoaded && before.Texture.Width == w && before.Texture.Height == h)
            {
                (target, before) = (before, target);
                (loaded, beforeLoaded) = (true, loaded);
            }
            else
            {
                UnloadBefore();
                (before, beforeLoaded) = (target, loaded);
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                loaded = true;
            }
        }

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

    private void UnloadBefore()
    {
        if (beforeLoaded)
        {
            Raylib.UnloadRenderTexture(before);
            beforeLoaded = false;
        }
    }

    public void Dispose()
    {
        UnloadBefore();
        if (loaded)
        {
            Raylib.UnloadRenderTexture(target);
            loaded = false;
        }
    }
}
