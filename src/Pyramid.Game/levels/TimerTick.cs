using System.Globalization;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Levels;

/// <summary>
/// A level countdown. It shows the remaining minutes and seconds and, when the time is up, moves on
/// from level 6 or starts level 10 again, depending on which of the two scenes' objects it finds.
/// </summary>
public class TimerTick : Behaviour
{
    /// <summary>The time allowed, seconds.</summary>
    public float timer;

    public Text? timerText;

    private float currentTime;

    // The whole seconds last written, so the text is rebuilt once a second rather than every frame.
    private int shownSeconds = -1;

    // Every text the clock will show, made as it starts, so a new second allocates nothing.
    private string[] texts = [];

    private const int MostTexts = 3600;

    protected override void Start()
    {
        currentTime = Time.Time;
        var count = float.IsFinite(timer) ? Math.Clamp(WholeSeconds(timer) + 1, 0, MostTexts) : 0;
        texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = Format(i);
        }
    }

    protected override void Update()
    {
        var remaining = (timer + currentTime) - Time.Time;
        if (float.IsNaN(remaining))
        {
            return;
        }

        if (remaining > 0f)
        {
            Show(remaining);
            return;
        }

        TimeUp();
    }

    /// <summary>
    /// The clock's text for a remaining time: rounded to whole seconds first, so 299.7 reads 05 : 00 and
    /// never 04 : 60, then minutes and seconds with two digits each.
    /// </summary>
    public static string Format(float remainingSeconds)
    {
        var total = WholeSeconds(remainingSeconds);
        return string.Create(CultureInfo.InvariantCulture, $" {total / 60:00} : {total % 60:00}");
    }

    private static int WholeSeconds(float remainingSeconds) =>
        (int)MathF.Round(MathF.Max(remainingSeconds, 0f), MidpointRounding.AwayFromZero);

    private void Show(float remaining)
    {
        var total = WholeSeconds(remaining);
        if (total == shownSeconds || timerText is null)
        {
            return;
        }

        shownSeconds = total;
        timerText.text = total < texts.Length ? texts[total] : Format(remaining);
    }

    private void TimeUp()
    {
        if (LevelLogic.isLevelComplete)
        {
            return;
        }

        if (Find("TimerTick") is not null)
        {
            if (AdService.InterstitialReady())
            {
                AdService.ShowInterstitial();
            }

            GameObject.SetActive(false);
            SceneLoader.LoadWithLoadingScreen("EgyptLevel7");
        }
        else if (Find("TimerText") is not null)
        {
            if (AdService.InterstitialReady())
            {
                AdService.ShowInterstitial();
            }

            GameObject.SetActive(false);
            PlayerObjects.Destroy(World);
            SceneLoader.LoadWithLoadingScreen("EgyptLevel10");
        }
    }
}
