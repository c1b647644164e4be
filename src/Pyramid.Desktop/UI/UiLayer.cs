using System.Numerics;
using Pyramid.Desktop.Graphics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.UI;
using Raylib_cs;
using Image = Pyramid.Engine.UI.Image;
using Rect = Pyramid.Engine.UI.Rect;

namespace Pyramid.Desktop.UI;

/// <summary>
/// Draws the engine's interface widgets. Every canvas is laid out at its reference size and scaled to the
/// target, anchors stretch it to any window shape, higher sort orders draw on top. Where things stand and
/// what the pointer does with them is the engine's headless <see cref="UIFrameLayout"/> and
/// <see cref="UIInteraction"/>; this layer only paints the result.
/// </summary>
public sealed class UiLayer : IDisposable
{
    private readonly World world;
    private readonly ITextDrawer text;
    private readonly TextFitter fitter;
    private readonly WrappedTextMetrics metrics;
    private readonly SpriteLibrary sprites = new();
    private readonly UIFrameLayout layout = new();
    private readonly UIInteraction interaction;
    private bool covering;

    public UiLayer(World world, ITextDrawer text)
    {
        this.world = world;
        this.text = text;
        var wrapper = new TextWrapper(text);
        fitter = new TextFitter(text, wrapper);
        metrics = new WrappedTextMetrics(wrapper);
        interaction = new UIInteraction(world, layout);
    }

    /// <summary>The pictures images name, the level thumbnails among them.</summary>
    public SpriteLibrary Sprites => sprites;

    /// <summary>Buttons a player can press on screen now (from the last frame drawn).</summary>
    public int InteractableCount => layout.InteractableCount;

    public UIFocus Focus => interaction.Focus;

    /// <summary>True when the pointer is over a widget that takes it (the game should not act on that click).</summary>
    public bool PointerOverWidget => interaction.PointerOverWidget;

    /// <summary>Hover, press and click by mouse; focus moves and presses by keys and pad. Uses the last frame's layout.</summary>
    public void HandleInput(in UIPointer input) => interaction.Handle(input);

    /// <summary>
    /// True when the last frame's interface drew an opaque image over the whole screen (a loading screen's
    /// backdrop, a fade at black): the 3D pass under it cannot be seen.
    /// </summary>
    public bool CoveredScreen { get; private set; }

    /// <summary>Lays out and draws every canvas into the current target of the given logical size.</summary>
    public void Draw(int width, int height)
    {
        layout.Build(world, metrics, new Vector2(width, height));
        covering = false;
        for (var i = 0; i < layout.Count; i++)
        {
            DrawWidget(layout[i]);
        }

        CoveredScreen = covering;
    }

    // Widgets faded out to nothing (the hurt flash and the fade between scenes, most of the time) are
    // left out: each is a blended quad over the whole screen that changes no pixel, and at 1080p on a
    // software renderer two of them cost a few milliseconds a frame.
    private void DrawWidget(in UIPlacedWidget widget)
    {
        var pixels = widget.Pixels;
        var scale = widget.Scale;
        if (widget.Panel is { } panel && !(Invisible(panel.color) && Invisible(panel.border)))
        {
            DrawPanel(panel, pixels, scale);
        }

        if (widget.Button is { } button)
        {
            DrawButton(button, widget.Image, pixels, scale);
        }
        else if (widget.Image is { } image && !Invisible(image.color))
        {
            DrawImage(image, pixels, scale);
        }

        if (widget.ScrollBar is { } bar)
        {
            DrawScrollBar(bar, pixels);
        }

        if (widget.Label is { } label)
        {
            DrawText(label, pixels, scale, widget.Button);
        }
    }

    // Alpha as the drawing sends it: nothing below one step of 255 reaches a pixel.
    private static bool Invisible(Pyramid.Engine.Core.Color color) => SceneRenderer.ToRaylib(color).A == 0;

    private static void DrawPanel(Panel panel, Rect r, float scale)
    {
        var rect = ToRectangle(r);
        var roundness = Roundness(panel.cornerRadius * scale, r);
        Raylib.DrawRectangleRounded(rect, roundness, 8, SceneRenderer.ToRaylib(panel.color));
        if (panel.border.A > 0f)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(1f, 2f * scale), SceneRenderer.ToRaylib(panel.border));
        }
    }

    private void DrawButton(Button button, Image? image, Rect r, float scale)
    {
        // Reading focus must not add the service: drawing changes nothing in the world.
        var focused = world.GetService<UIFocus>()?.Focused == button;
        var hovered = interaction.Hovered == button;
        var color = !button.interactable ? button.disabledColor
            : interaction.Pressed == button && hovered ? button.pressedColor
            : hovered || focused ? button.highlightColor
            : button.normalColor;
        var grow = button.interactable && (hovered || focused) ? 1.03f : 1f;
        var rect = r.Scaled(grow);
        var roundness = Roundness((image?.cornerRadius ?? 6f) * scale, rect);
        if (image is not null)
        {
            // The button tints its own picture, as the image's colour times the state.
            color = new Pyramid.Engine.Core.Color(color.R * image.color.R, color.G * image.color.G, color.B * image.color.B, color.A * image.color.A);
        }

        Raylib.DrawRectangleRounded(ToRectangle(rect), roundness, 8, SceneRenderer.ToRaylib(color));
        if (image is not null && sprites.Get(image.sprite) is { } sprite)
        {
            DrawSprite(sprite, rect, image.color);
        }

        var edge = focused && button.interactable ? new Raylib_cs.Color(255, 215, 120, 255) : new Raylib_cs.Color(0, 0, 0, 90);
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), roundness, 8, MathF.Max(1f, (focused ? 3f : 1.5f) * scale), edge);
    }

    private void DrawImage(Image image, Rect r, float scale)
    {
        var fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var rect = new Rect(r.X, r.Y, r.Width * fill, r.Height);
        if (sprites.Get(image.sprite) is { } sprite)
        {
            DrawSprite(sprite, rect, image.color);
            return;
        }

        var color = SceneRenderer.ToRaylib(image.color);
        if (color.A == 255 && image.cornerRadius <= 0f && rect.X <= 0.5f && rect.Y <= 0.5f && rect.X + rect.Width >= layout.Screen.X - 0.5f && rect.Y + rect.Height >= layout.Screen.Y - 0.5f)
        {
            covering = true;
        }

        if (image.cornerRadius > 0f)
        {
            Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(image.cornerRadius * scale, rect), 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), color);
        }
    }

    private static void DrawSprite(Texture2D sprite, Rect r, Pyramid.Engine.Core.Color tint)
    {
        if (sprite.Width != sprite.Height)
        {
            // Pictures (the level thumbnails) cover the rectangle, cropped to its shape.
            var aspect = r.Height > 0f ? r.Width / r.Height : 1f;
            var source = new Rectangle(0, 0, sprite.Width, sprite.Height);
            if (sprite.Width / (float)sprite.Height > aspect)
            {
                source.Width = sprite.Height * aspect;
                source.X = (sprite.Width - source.Width) / 2f;
            }
            else
            {
                source.Height = sprite.Width / aspect;
                source.Y = (sprite.Height - source.Height) / 2f;
            }

            Raylib.DrawTexturePro(sprite, source, ToRectangle(r), Vector2.Zero, 0f, SceneRenderer.ToRaylib(tint));
            return;
        }

        // Kept square and centred, as icons are.
        var side = MathF.Min(r.Width, r.Height);
        var dest = new Rectangle(r.X + ((r.Width - side) / 2f), r.Y + ((r.Height - side) / 2f), side, side);
        Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Vector2.Zero, 0f, SceneRenderer.ToRaylib(tint));
    }

    private static void DrawScrollBar(ScrollBar bar, Rect r)
    {
        var vertical = r.Height > r.Width;
        Raylib.DrawRectangleRounded(ToRectangle(r), 0.5f, 6, new Raylib_cs.Color(20, 14, 8, 170));
        var length = vertical ? r.Height : r.Width;
        var handle = length * Math.Clamp(bar.size, 0.05f, 1f);
        var offset = (length - handle) * bar.Value;
        var h = vertical ? new Rect(r.X, r.Y + offset, r.Width, handle) : new Rect(r.X + offset, r.Y, handle, r.Height);
        var color = bar.interactable ? new Raylib_cs.Color(200, 160, 80, 230) : new Raylib_cs.Color(110, 100, 90, 160);
        Raylib.DrawRectangleRounded(ToRectangle(h), 0.5f, 6, color);
    }

    private void DrawText(Pyramid.Engine.UI.Text label, Rect r, float scale, Button? button)
    {
        var shown = label.DisplayText;
        if (shown.Length == 0)
        {
            return;
        }

        var padding = 4f * scale;
        var requested = Math.Max(4, (int)MathF.Round(label.fontSize * scale));
        var room = r.Width - (2f * padding);
        var tint = label.color;
        if (button is { interactable: false })
        {
            tint = tint.WithAlpha(tint.A * 0.55f);
        }

        var color = SceneRenderer.ToRaylib(tint);
        if (color.A == 0)
        {
            // Faded out (the death caption while the player lives): no glyph would show.
            return;
        }

        // A line that fits as it is comes out of the fitter unchanged; drawn straight, a countdown's
        // new second makes no lines to cache.
        if (!shown.Contains('\n', StringComparison.Ordinal))
        {
            var whole = text.Measure(shown, requested, label.bold);
            if (whole <= room + 0.5f && (!label.wrap || whole <= Math.Max(1, (int)room)))
            {
                var lineTop = r.Y + ((r.Height - (requested * TextFitter.LineSpacing)) / 2f);
                DrawLine(label, shown, whole, r, padding, lineTop + requested, requested, color);
                return;
            }
        }

        var fitted = fitter.Fit(shown, requested, label.bold, label.wrap, room, r.Height);
        var size = fitted.PixelSize;
        var lines = fitted.Lines;
        var lineHeight = size * TextFitter.LineSpacing;
        var top = r.Y + ((r.Height - (lineHeight * lines.Length)) / 2f);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var width = text.Measure(line, size, label.bold);
            DrawLine(label, line, width, r, padding, top + (i * lineHeight) + (size * 1.0f), size, color);
        }
    }

    private void DrawLine(Pyramid.Engine.UI.Text label, string line, float width, Rect r, float padding, float baseline, int size, Raylib_cs.Color color)
    {
        var alignment = label.alignment;
        if (label.localize && world.GetService<ILocalization>()?.RightToLeft == true)
        {
            alignment = alignment switch
            {
                TextAlignment.Left => TextAlignment.Right,
                TextAlignment.Right => TextAlignment.Left,
                _ => alignment,
            };
        }

        var x = alignment switch
        {
            TextAlignment.Left => r.X + padding,
            TextAlignment.Right => r.Right - padding - width,
            _ => r.X + ((r.Width - width) / 2f),
        };
        text.Draw(line, x, baseline, size, label.bold, color);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(float radius, Rect r)
    {
        var shortest = MathF.Min(r.Width, r.Height);
        return shortest > 0f ? Math.Clamp(2f * radius / shortest, 0f, 1f) : 0f;
    }

    public void Dispose() => sprites.Dispose();
}
