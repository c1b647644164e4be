using Pyramid.Engine.Video;

namespace Pyramid.Game.Frontend;

/// <summary>The end mark both video screens test: ten frames before the end of the video.</summary>
public static class VideoMark
{
    /// <summary>The frame count minus 10, kept as its low 32 bits (a short video wraps below zero).</summary>
    public static int Of(VideoPlayer video) => unchecked((int)(video.FrameCount - 10UL));

    /// <summary>Jumps to the mark, or to the end when the mark lies outside the video.</summary>
    public static void Skip(VideoPlayer video, int mark)
    {
        var count = (long)video.FrameCount;
        video.Frame = mark >= 0 && mark < count ? mark : Math.Max(0, count);
    }
}
