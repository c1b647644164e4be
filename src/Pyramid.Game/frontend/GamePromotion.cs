using System.Globalization;
using Pyramid.Engine.Core;
using Pyramid.Engine.Video;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The promotion of another game of ours: ten frames before the end of its video the promotion panel shows,
/// with a link to that game's store page; the skip button leaves for the splash at any time. When the mark
/// is never reported the end of the video shows the panel instead.
/// </summary>
public class GamePromotion : Behaviour
{
    public VideoPlayer? LogoVideo;

    public int totalFrame;

    public bool isVideoComplete;

    public GameObject? PromotionUI;

    // The log line is the same text while the frame stays, so it is built once per frame number.
    private long loggedFrame = long.MinValue;
    private string logLine = "";

    protected override void Start()
    {
        totalFrame = VideoMark.Of(LogoVideo!);
        LogoVideo!.LoopPointReached += OnVideoEnded;
    }

    protected override void Update()
    {
        var frame = LogoVideo!.Frame;
        if (frame != loggedFrame)
        {
            loggedFrame = frame;
            logLine = string.Create(CultureInfo.InvariantCulture, $"Logo Frame {frame}  Tatal Frame   {totalFrame}");
        }

        Log(logLine);
        if (frame == totalFrame && !isVideoComplete)
        {
            Complete();
        }
    }

    protected override void OnDestroy()
    {
        if (LogoVideo is not null)
        {
            LogoVideo.LoopPointReached -= OnVideoEnded;
        }
    }

    /// <summary>The link button: the promoted game's store page, then the splash.</summary>
    public void GooglePromotionPromotionPage()
    {
        Browser.Open(World, GameSettings.PromotedGameStorePage);
        World.Scenes.LoadScene("GameSplash");
    }

    public void SkipScene() => World.Scenes.LoadScene("GameSplash");

    private void OnVideoEnded(VideoPlayer video)
    {
        if (!isVideoComplete)
        {
            Complete();
        }
    }

    private void Complete()
    {
        isVideoComplete = true;
        PromotionUI!.SetActive(true);
    }
}
