namespace Vostrel.Stitch.Screen.Replay;

/// <summary>The capture and share feature as the replay uses it.</summary>
public interface IReplayCapture
{
    /// <summary>
    /// Starts a capture of the given share type. <paramref name="setUp"/> receives the replay being
    /// captured and whether a video is recorded; a video lasts <paramref name="videoLength"/> seconds
    /// beyond a paused recording.
    /// </summary>
    void StartCapture(int type, float videoLength, Action<HistoryAnimation, bool> setUp);

    /// <summary>Resumes a paused video capture so that the recording can end.</summary>
    void ResumeVideo();
}
