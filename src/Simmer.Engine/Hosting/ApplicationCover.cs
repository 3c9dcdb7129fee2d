namespace Simmer.Engine;

/// <summary>An activity of another program drawn over the whole application, such as a full-screen ad.</summary>
public interface IApplicationCover
{
    /// <summary>One frame under the cover, <paramref name="realDelta"/> real seconds after the previous one; the frame's pointer events have been sent.</summary>
    void Tick(float realDelta);

    /// <summary>True once the cover has gone; the application resumes before its next frame.</summary>
    bool Finished { get; }
}

/// <summary>
/// The cover over the application. While one is up the application is paused as a phone pauses an app
/// under another program's full-screen activity: before the next frame it loses the focus and gets
/// pause(true); no game frame runs (updates, routines, tweens, timers and scaled time stand still) and
/// the host runs covered frames instead (pointer input to the interface, the cover's tick, drawing).
/// Before the first frame after a finished cover the application resumes and takes the focus; the real
/// time spent under the cover reaches that frame, as a stretch in the background does. One cover at a time.
/// </summary>
public static class ApplicationCover
{
    static ApplicationCover() => GameLoop.Resetting += () => Current = null;

    /// <summary>The cover that is up or about to come up, or null.</summary>
    public static IApplicationCover? Current { get; private set; }

    /// <summary>Puts a cover over the application from the next frame on; false (and nothing changes) while another is up.</summary>
    public static bool Show(IApplicationCover cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        if (!MainThread.IsMainThread) throw new InvalidOperationException("A cover is shown from the main thread.");
        if (Current is not null) return false;
        Current = cover;
        return true;
    }

    internal static void Remove(IApplicationCover cover)
    {
        if (ReferenceEquals(Current, cover)) Current = null;
    }
}
