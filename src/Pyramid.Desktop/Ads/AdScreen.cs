/*
 * Draws the simulated ad service's banner, full-window advert and debug lines with Raylib, and
 * passes the player's wish to close an advert back to the service. PrepareLayout must run before
 * the interface is laid out, Draw paints the adverts, and DrawScreenLog goes last to stay on top.
 * HandleInput tests clicks against the close button that the latest Draw left behind. Texts are
 * translated and formatted when a new banner or advert object appears, then reused from frame to
 * frame. Sizes scale with the window through one shared unit.
 */
using System.Globalization;
using Pyramid.Desktop.UI;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.UI;
using Pyramid.Services.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Pyramid.Engine.UI.Rect;

namespace Pyramid.Desktop.Ads;

/// <summary>
/// The adverts in the window: the banner in a strip at the top or bottom that the interface is laid out
/// clear of, so it never covers the health bar or a hint; the interstitial and the rewarded video over
/// the whole window, taking mouse, keys and pad while the game stands paused; and the on-screen debug
/// log, over everything while debug is on. It draws the service's state and closes its adverts; the
/// service decides everything else.
/// </summary>
public sealed class AdScreen
{
    /// <summary>
    /// Both banner sizes are for a 1280x720 window and are multiplied by Unit before use.
    /// </summary>
    private const float BannerHeight = 62f;
    private const float StandardBannerWidth = 400f;

    private readonly SimulatedAdService ads;
    private readonly World world;
    private readonly ITextDrawer text;
    /// <summary>
    /// Written by DrawOverlay and read by HandleInput, so a click is tested against the button as
    /// it was last drawn.
    /// </summary>
    private Rect closeButton;
    private bool closeShown;
    /// <summary>
    /// The advert whose texts are cached below, compared by reference; another object makes them
    /// afresh.
    /// </summary>
    private AdOverlay? drawnOverlay;
    private string overlayTag = "";
    private string overlayTitle = "";
    private string overlayBody = "";
    private string overlayNote = "";
    /// <summary>
    /// The second and the format that the countdown text was made from; UpdateCountdown remakes the
    /// text when either changes.
    /// </summary>
    private int countdownShown = -1;
    private string countdownFormat = "";
    private string countdown = "";
    /// <summary>
    /// The banner whose two texts are cached; they stay as they are until the service offers a
    /// different banner object.
    /// </summary>
    private AdBanner? drawnBanner;
    private string bannerTitle = "";
    private string bannerNote = "";

    // What the adverts say, in English; each shows in the player's language.
    [Localized]
    private const string TestBanner = "{0}  ·  test banner";
    [Localized]
    private const string AdLabel = "Ad";
    [Localized]
    private const string AdNonPersonalised = "Ad · non-personalised";
    [Localized]
    private const string Advertisement = "Advertisement";
    [Localized]
    private const string AdvertisementNonPersonalised = "Advertisement · non-personalised";
    /// <summary>
    /// {0} takes the network's name in both titles; in the countdown texts further down it takes
    /// whole seconds.
    /// </summary>
    [Localized]
    private const string RewardedTitle = "{0} rewarded video";
    [Localized]
    private const string InterstitialTitle = "{0} interstitial";
    [Localized]
    private const string RewardedBody = "A simulated video. Watch it to the end for the reward; the game waits, paused.";
    [Localized]
    private const string InterstitialBody = "A simulated advertisement. The game waits behind it, paused.";
    [Localized]
    private const string NoteNonPersonalised = "Shown without personalisation: the player refused consent.";
    [Localized]
    private const string NotePersonalised = "Personalised with the player's consent.";
    [Localized]
    private const string RewardEarned = "Reward earned";
    [Localized]
    private const string RewardIn = "Reward in {0} s";
    [Localized]
    private const string CloseCaption = "Close  X";
    [Localized]
    private const string SkipCaption = "Skip  X";
    [Localized]
    private const string CloseIn = "Close in {0}";

    public AdScreen(World world, SimulatedAdService ads, ITextDrawer text)
    {
        this.world = world;
        this.ads = ads;
        this.text = text;
    }

    /// <summary>An advert covers the game: the window frees the mouse and the level takes no input.</summary>
    public bool HoldsGame => ads.HoldsGame;

    /// <summary>Closes the advert by mouse (its close button), keys (Enter, Space, E, Esc) or pad (A, B, Start) once it may be closed.</summary>
    public void HandleInput(in UIPointer pointer)
    {
        // The pattern fails both for no advert and for one that may not be closed yet, so neither
        // reacts to input.
        if (ads.Overlay is not { CanClose: true })
        {
            return;
        }

        // On release, so the key that closes the advert does not reach the game behind it.
        var clicked = pointer.MouseReleased && pointer.Mouse is { } mouse && closeShown && closeButton.Contains(mouse.X, mouse.Y);
        var key = Raylib.IsKeyReleased(KeyboardKey.Enter) || Raylib.IsKeyReleased(KeyboardKey.KpEnter) || Raylib.IsKeyReleased(KeyboardKey.Space)
            || Raylib.IsKeyReleased(KeyboardKey.E) || Raylib.IsKeyReleased(KeyboardKey.Escape);
        var pad = false;
        // Looks at the first four gamepads and stops at the first one that released a closing
        // button.
        for (var i = 0; i < 4 && !pad; i++)
        {
            pad = Raylib.IsGamepadAvailable(i) && (Raylib.IsGamepadButtonReleased(i, GamepadButton.RightFaceDown)
                || Raylib.IsGamepadButtonReleased(i, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonReleased(i, GamepadButton.MiddleRight));
        }

        if (clicked || key || pad)
        {
            ads.CloseOverlay();
        }
    }

    /// <summary>Before the interface is drawn: keeps its layout clear of the banner's strip.</summary>
    public void PrepareLayout(int width, int height)
    {
        // The safe area is a world service shared with the interface; it is added on first use and
        // the same object is updated afterwards.
        var area = world.GetService<UISafeArea>();
        if (area is null)
        {
            area = new UISafeArea();
            world.AddService(area);
        }

        var strip = ads.Banner is null ? 0f : Strip(width, height);
        // Both edges are written on each call, so a banner that disappears or changes sides gives
        // its space back.
        area.Top = ads.Banner?.Position == BannerPosition.Top ? strip : 0f;
        area.Bottom = ads.Banner?.Position == BannerPosition.Bottom ? strip : 0f;
    }

    /// <summary>The banner, then the advert over the whole window.</summary>
    public void Draw(int width, int height)
    {
        if (ads.Banner is { } banner)
        {
            DrawBanner(banner, width, height);
        }

        if (ads.Overlay is { } overlay)
        {
            DrawOverlay(overlay, width, height);
        }
        else
        {
            // With no advert up, forgetting the button means the next advert takes no click until
            // it has been drawn once. Clearing the reference makes the texts afresh even if the
            // same object is shown again.
            closeShown = false;
            drawnOverlay = null;
        }
    }

    /// <summary>The debug log's last lines, fading, above everything.</summary>
    public void DrawScreenLog(int width, int height)
    {
        var lines = ads.ScreenLines;
        if (!ads.DebugEnabled || lines.Count == 0)
        {
            return;
        }

        var unit = Unit(width, height);
        var size = Math.Max(10, (int)(18f * unit));
        var lineHeight = size * 1.5f;
        var x = 16f * unit;
        // Bottom left, above a bottom banner's strip.
        var bottom = height - (ads.Banner?.Position == BannerPosition.Bottom ? Strip(width, height) : 0f) - (12f * unit);
        // The block is placed by its full height, so the last of the lines ends just above the
        // bottom margin.
        var y = bottom - (lines.Count * lineHeight);
        for (var i = 0; i < lines.Count; i++)
        {
            var alpha = lines.AlphaAt(i);
            if (alpha <= 0f)
            {
                continue;
            }

            var line = lines.TextAt(i);
            var w = text.Measure(line, size, false);
            // The dark box reaches 6 units past the text on either side, hence 12 more in width,
            // and fades along with its line.
            Raylib.DrawRectangleRec(new Rectangle(x - (6f * unit), y, w + (12f * unit), lineHeight - 2f), Shade(0, 0, 0, 0.62f * alpha));
            text.Draw(line, x, y + (size * 1.1f), size, false, Shade(140, 255, 160, alpha));
            y += lineHeight;
        }
    }

    /// <summary>
    /// Falls back to the English source when the world has no localization service or the
    /// translation is null.
    /// </summary>
    private string Tr(string source) => world.GetService<ILocalization>()?.Translate(source) ?? source;

    /// <summary>
    /// The smaller of the two ratios to 1280x720, so content fits both ways: 1920x1080 gives 1.5
    /// and 2560x720 gives 1. It stops at 0.5 to keep things legible in small windows.
    /// </summary>
    private static float Unit(int width, int height) => Math.Max(0.5f, Math.Min(width / 1280f, height / 720f));

    /// <summary>
    /// The layout, the banner and the debug log all take the height from here, so they agree on the
    /// space: 62 pixels at 1280x720 and 93 at 1920x1080.
    /// </summary>
    private static float Strip(int width, int height) => BannerHeight * Unit(width, height);

    private void DrawBanner(AdBanner banner, int width, int height)
    {
        if (!ReferenceEquals(banner, drawnBanner))
        {
            drawnBanner = banner;
            bannerTitle = string.Format(CultureInfo.InvariantCulture, Tr(TestBanner), banner.Network);
            bannerNote = Tr(banner.NonPersonalised ? AdNonPersonalised : AdLabel);
        }

        var unit = Unit(width, height);
        var strip = Strip(width, height);
        var top = banner.Position == BannerPosition.Top ? 0f : height - strip;
        Raylib.DrawRectangleRec(new Rectangle(0f, top, width, strip), Shade(10, 8, 6, 0.92f));
        // A smart banner spans the window; other types are 400 units wide, or the window's width
        // if that is less. At 1280x720 that leaves 440 pixels on either side.
        var bannerWidth = banner.Type == BannerType.SmartBanner ? width : Math.Min(width, StandardBannerWidth * unit);
        // A margin of 4 units above and below leaves 54 of the strip's 62 units for the banner.
        var rect = new Rectangle((width - bannerWidth) / 2f, top + (4f * unit), bannerWidth, strip - (8f * unit));
        var colour = NetworkColour(banner.Network);
        Raylib.DrawRectangleRec(rect, colour);
        Raylib.DrawRectangleLinesEx(rect, Math.Max(1f, 2f * unit), Shade(255, 255, 255, 0.35f));
        var size = Math.Max(10, (int)(21f * unit));
        var w = text.Measure(bannerTitle, size, true);
        text.Draw(bannerTitle, rect.X + ((rect.Width - w) / 2f), rect.Y + (rect.Height * 0.5f), size, true, Shade(255, 250, 240, 1f));
        var small = Math.Max(8, (int)(13f * unit));
        w = text.Measure(bannerNote, small, true);
        text.Draw(bannerNote, rect.X + ((rect.Width - w) / 2f), rect.Y + (rect.Height * 0.86f), small, true, Shade(255, 230, 150, 0.95f));
    }

    private void DrawOverlay(AdOverlay overlay, int width, int height)
    {
        if (!ReferenceEquals(overlay, drawnOverlay))
        {
            drawnOverlay = overlay;
            var rewarded = overlay.Kind == AdKind.Rewarded;
            overlayTag = Tr(overlay.NonPersonalised ? AdvertisementNonPersonalised : Advertisement);
            overlayTitle = string.Format(CultureInfo.InvariantCulture, Tr(rewarded ? RewardedTitle : InterstitialTitle), overlay.NetworkName);
            overlayBody = Tr(rewarded ? RewardedBody : InterstitialBody);
            overlayNote = Tr(overlay.NonPersonalised ? NoteNonPersonalised : NotePersonalised);
            // Drops the previous advert's countdown so that the new one does not start with its
            // text.
            countdownShown = -1;
        }

        var unit = Unit(width, height);
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, width, height), Shade(4, 3, 2, 0.8f));
        // The card's margins are fractions of the window, equal on opposite sides: 14% + 72% + 14%
        // across and 13% + 74% + 13% down.
        var card = new Rectangle(width * 0.14f, height * 0.13f, width * 0.72f, height * 0.74f);
        var colour = NetworkColour(overlay.Network);
        Raylib.DrawRectangleRounded(card, 0.05f, 8, colour);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.05f, 8, Math.Max(1f, 3f * unit), Shade(255, 255, 255, 0.3f));

        var small = Math.Max(8, (int)(18f * unit));
        text.Draw(overlayTag, card.X + (24f * unit), card.Y + (34f * unit), small, true, Shade(255, 230, 150, 1f));
        var big = Math.Max(12, (int)(52f * unit));
        var w = text.Measure(overlayTitle, big, true);
        text.Draw(overlayTitle, card.X + ((card.Width - w) / 2f), card.Y + (card.Height * 0.36f), big, true, Shade(255, 252, 245, 1f));
        var body = Math.Max(10, (int)(24f * unit));
        w = text.Measure(overlayBody, body, false);
        text.Draw(overlayBody, card.X + ((card.Width - w) / 2f), card.Y + (card.Height * 0.5f), body, false, Shade(245, 240, 230, 0.95f));
        w = text.Measure(overlayNote, small, false);
        text.Draw(overlayNote, card.X + ((card.Width - w) / 2f), card.Y + (card.Height * 0.58f), small, false, Shade(255, 230, 150, 0.9f));

        if (overlay.Kind == AdKind.Rewarded)
        {
            var bar = new Rectangle(card.X + (40f * unit), card.Y + (card.Height * 0.74f), card.Width - (80f * unit), 18f * unit);
            Raylib.DrawRectangleRounded(bar, 0.5f, 6, Shade(0, 0, 0, 0.45f));
            // The filled part is the bar's width times Progress, so 0.25 fills a quarter of it.
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * overlay.Progress, bar.Height), 0.5f, 6, Shade(255, 205, 90, 1f));
            // Rounded up, so a 30 second video at 29.2 seconds still shows 1 and not 0.
            var remaining = (int)Math.Ceiling(overlay.VideoSeconds - overlay.ElapsedSeconds);
            // The earned text has no placeholder, so the 0 passed with it is not shown; the change
            // of format is enough to replace the countdown.
            UpdateCountdown(overlay.VideoEnded ? 0 : remaining, Tr(overlay.VideoEnded ? RewardEarned : RewardIn));
            w = text.Measure(countdown, body, true);
            text.Draw(countdown, bar.X + ((bar.Width - w) / 2f), bar.Y + bar.Height + (body * 1.5f), body, true, Shade(255, 250, 240, 1f));
        }

        else
        {
            // The advert's picture: a pyramid under a sun.
            var baseY = card.Y + (card.Height * 0.93f);
            var mid = card.X + (card.Width / 2f);
            // Half the width of the pyramid's base; its top stands 0.9 of this above the base, and
            // the sun is placed and sized from it too.
            var half = card.Height * 0.24f;
            Raylib.DrawCircleV(new System.Numerics.Vector2(mid + (half * 1.1f), baseY - (half * 0.95f)), half * 0.22f, Shade(255, 214, 110, 0.9f));
            // Raylib needs a triangle's corners in counter-clockwise order, here top, left, right;
            // the other order would not be drawn.
            Raylib.DrawTriangle(new System.Numerics.Vector2(mid, baseY - (half * 0.9f)), new System.Numerics.Vector2(mid - half, baseY), new System.Numerics.Vector2(mid + half, baseY), Shade(232, 180, 96, 1f));
            // A darker triangle over the right half gives the shaded face, so it has to follow the
            // full one.
            Raylib.DrawTriangle(new System.Numerics.Vector2(mid, baseY - (half * 0.9f)), new System.Numerics.Vector2(mid, baseY), new System.Numerics.Vector2(mid + half, baseY), Shade(190, 138, 70, 1f));
        }

        // Kept for HandleInput, which accepts a click only if the button was really on screen. The
        // keys and the pad depend on CanClose alone.
        closeShown = overlay.CanClose;
        var label = Math.Max(10, (int)(22f * unit));
        // The button starts 190 units from the card's right edge and is 170 wide, which leaves a
        // 20 unit margin.
        closeButton = new Rect(card.X + card.Width - (190f * unit), card.Y + (16f * unit), 170f * unit, 48f * unit);
        var button = new Rectangle(closeButton.X, closeButton.Y, closeButton.Width, closeButton.Height);
        if (closeShown)
        {
            // The cursor must also be inside the window, so that a last known position over the
            // button does not keep it lit.
            var hover = Raylib.IsCursorOnScreen() && closeButton.Contains(Raylib.GetMousePosition().X, Raylib.GetMousePosition().Y);
            Raylib.DrawRectangleRounded(button, 0.4f, 8, hover ? Shade(255, 230, 170, 1f) : Shade(250, 245, 235, 0.95f));
            var caption = Tr(overlay.VideoEnded ? CloseCaption : SkipCaption);
            w = text.Measure(caption, label, true);
            text.Draw(caption, button.X + ((button.Width - w) / 2f), button.Y + (button.Height / 2f) + (label * 0.36f), label, true, Shade(30, 22, 14, 1f));
        }
        else if (overlay.Kind == AdKind.Interstitial)
        {
            // Takes the button's place until the advert can be closed: a delay of 5 seconds at 3.4
            // elapsed shows 2. A rewarded video counts under its bar instead, so the two kinds
            // never compete for the cached countdown within one advert.
            UpdateCountdown((int)Math.Ceiling(overlay.CloseDelaySeconds - overlay.ElapsedSeconds), Tr(CloseIn));
            w = text.Measure(countdown, label, false);
            text.Draw(countdown, button.X + ((button.Width - w) / 2f), button.Y + (button.Height / 2f) + (label * 0.36f), label, false, Shade(255, 250, 240, 0.8f));
        }
    }

    // The countdown's text is made once a second, not once a frame.
    private void UpdateCountdown(int seconds, string format)
    {
        // The format is compared by reference, which is cheap; if the translation comes back as a
        // different string object, the text is simply made again.
        if (seconds != countdownShown || !ReferenceEquals(format, countdownFormat))
        {
            countdownShown = seconds;
            countdownFormat = format;
            // Clamped so that an elapsed time past the end shows 0, not a negative number.
            countdown = string.Format(CultureInfo.InvariantCulture, format, Math.Max(0, seconds));
        }
    }

    /// <summary>
    /// A network without its own arm gets the last colour, so a new one still draws without a
    /// change here.
    /// </summary>
    private static Color NetworkColour(AdNetwork network) => network switch
    {
        AdNetwork.AdMob => Shade(38, 92, 190, 1f),
        AdNetwork.EngineAds => Shade(52, 56, 70, 1f),
        AdNetwork.AdColony => Shade(132, 48, 148, 1f),
        AdNetwork.Heyzap => Shade(206, 110, 30, 1f),
        AdNetwork.Vungle => Shade(24, 134, 112, 1f),
        AdNetwork.AppLovin => Shade(34, 122, 206, 1f),
        _ => Shade(74, 146, 50, 1f),
    };

    /// <summary>
    /// Alpha runs from 0 to 1 and is cut to a whole number, so 0.5 becomes 127; values outside that
    /// range are clamped. The colour parts are only cast to bytes, so callers must keep them within
    /// 0 to 255.
    /// </summary>
    private static Color Shade(int r, int g, int b, float alpha) =>
        new((byte)r, (byte)g, (byte)b, (byte)Math.Clamp((int)(alpha * 255f), 0, 255));
}
