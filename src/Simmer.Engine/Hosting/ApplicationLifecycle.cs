namespace Simmer.Engine;

/// <summary>
/// The application events a phone sends, made from a host's state; the window host and the headless
/// player both use it, so they send the same sequence. Going to the background (minimised, closing)
/// loses the focus first, then pauses; coming back resumes, then takes the focus; a visible window's
/// focus changes are focus events only; quitting goes to the background first.
/// </summary>
public sealed class ApplicationLifecycle(bool focused = true, Action<bool>? backgroundChanged = null)
{
    /// <summary>Whether the application has the focus (always false in the background).</summary>
    public bool Focused { get; private set; } = focused;

    /// <summary>True while the application is in the background (paused).</summary>
    public bool InBackground { get; private set; }

    /// <summary>Takes a window's state of this frame.</summary>
    public void Observe(bool minimised, bool focused)
    {
        if (minimised) EnterBackground();
        else if (InBackground) ReturnToForeground(focused);
        else SetFocus(focused);
    }

    /// <summary>A focus change of a visible application; ignored in the background.</summary>
    public void SetFocus(bool focused)
    {
        if (InBackground || focused == Focused) return;
        Focused = focused;
        GameLoop.SendApplicationFocus(focused);
    }

    /// <summary>Sends the application to the background: focus lost (when it had it), then pause.</summary>
    public void EnterBackground()
    {
        if (InBackground) return;
        SetFocus(false);
        InBackground = true;
        GameLoop.SendApplicationPause(true);
        backgroundChanged?.Invoke(true);
    }

    /// <summary>Brings the application back: resume, then the focus when <paramref name="focused"/>.</summary>
    public void ReturnToForeground(bool focused = true)
    {
        if (!InBackground) return;
        InBackground = false;
        GameLoop.SendApplicationPause(false);
        backgroundChanged?.Invoke(false);
        SetFocus(focused);
    }

    /// <summary>Quits as a phone closes an app: to the background first, then quit.</summary>
    public void Quit()
    {
        EnterBackground();
        GameLoop.SendApplicationQuit();
    }
}
