using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Video;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The studio logo at launch: ten frames before the end of the video it loads the splash screen, once. A
/// press of any key, click or pad button jumps the video to that mark. When the mark is never reported (a
/// skipped frame, a video of fewer than ten frames, no frame count at start-up) the end of the video makes
/// the same transition, so the logo never leaves the player stuck.
/// </summary>
public class LogoScreen : Behaviour
{
    public VideoPlayer? LogoVideo;

    public int totalFrame;

    public bool isVideoComplete;

    public string nextScene = "GameSplash";

    protected override void Start()
    {
        totalFrame = VideoMark.Of(LogoVideo!);
        LogoVideo!.LoopPointReached += OnVideoEnded;
    }

    protected override void Update()
    {
        if (!isVideoComplete && LogoVideo!.IsPlaying && World.Input.WasPressed(InputAction.AnyButton))
        {
            VideoMark.Skip(LogoVideo, totalFrame);
        }

        if (LogoVideo!.Frame == totalFrame && !isVideoComplete)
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
        World.Scenes.LoadScene(nextScene);
    }
}
