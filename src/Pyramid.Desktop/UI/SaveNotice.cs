using Pyramid.Desktop.Cli;
using Pyramid.Engine.Localization;
using Raylib_cs;

namespace Pyramid.Desktop.UI;

/// <summary>
/// The notice that progress cannot be saved, shown once across the bottom of the screen for a while,
/// over the scene and its interface. The wording and the "once" are <see cref="SaveTrouble"/>'s.
/// </summary>
public sealed class SaveNotice
{
    /// <summary>How long the notice stays, in seconds of real time.</summary>
    public const double ShownSeconds = 12.0;

    private readonly SaveTrouble trouble;
    private readonly ITextDrawer text;
    private double shownSince = double.NegativeInfinity;

    private readonly ILocalization? localization;

    public SaveNotice(SaveTrouble trouble, ITextDrawer text, ILocalization? localization = null)
    {
        this.trouble = trouble;
        this.text = text;
        this.localization = localization;
    }

    public void Draw(int width, int height)
    {
        if (trouble.Poll())
        {
            shownSince = Raylib.GetTime();
        }

        if (trouble.Reason is null || Raylib.GetTime() - shownSince > ShownSeconds)
        {
            return;
        }

        // A long folder path shrinks the text rather than running off the screen.
        var (reason, where) = trouble.Shown(localization);
        var size = Math.Clamp(height / 42, 12, 22);
        var widest = Math.Max(text.Measure(reason, size, true), text.Measure(where, size, false));
        if (widest > width - 24)
        {
            size = Math.Max(9, (int)(size * (width - 24) / widest));
        }

        var lineHeight = size * 1.4f;
        var band = (int)((lineHeight * 2f) + size);
        var top = height - band - (height / 12);
        Raylib.DrawRectangle(0, top, width, band, new Color(70, 12, 8, 230));
        Raylib.DrawRectangle(0, top, width, 2, new Color(230, 120, 90, 255));
        var baseline = top + (size * 0.5f) + size;
        text.Draw(reason, Math.Max(12f, (width - text.Measure(reason, size, true)) / 2f), baseline, size, true, new Color(255, 236, 220, 255));
        text.Draw(where, Math.Max(12f, (width - text.Measure(where, size, false)) / 2f), baseline + lineHeight, size, false, new Color(240, 210, 190, 255));
    }
}
