namespace Simmer.Engine;

/// <summary>
/// The application events a phone sends, made from a host's state; the window host and the headless
/// player both use it, so they send the same sequence. Going to the background (minimised, closing, or
/// covered by another program's activity, see <see cref="ApplicationCover"/>) loses the focus first, then
/// pauses; coming back resumes, then takes the focus; a visible window's focus changes are focus events
/// only; quitting goes to the background first.
/// </summary>
public sealed class ApplicationLifecycle(bool focused = true, Action<bool>? backgroundChanged = null)
{
    private bool _away;
    private IApplicationCover? _cover;

    /// <summary>Whether the application has the focus (always false in the background).</summary>
    public bool Focused { get; private set; } = focused;

    /// <summary>True while the application is in the background (paused): away or under a cover.</summary>
    public bool InBackground { get; private set; }

    /// <summary>True while the host itself is away (minimised, closing): no frame of any kind runs.</summary>
    public bool Away => _away;

    /// <summary>The cover the application is paused under, or null.</summary>
    public IApplicationCover? Cover => _cover;

    /// <summary>Takes a window's state of this frame.</summary>
    public void Observe(bool minimised, bool focused)
    {
        if (minimised) EnterBackground();
        else if (_away) ReturnToForeground(focused);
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
        _away = true;
        Apply(focused: false);
    }

    /// <summary>Brings the application back: resume, then the focus when <paramref name="focused"/> (under a cover it stays paused).</summary>
    public void ReturnToForeground(bool focused = true)
    {
        _away = false;
        Apply(focused);
    }

    /// <summary>
    /// Called before each frame: pauses under a cover that came up and resumes after one that finished.
    /// True when this frame runs under a cover (see <see cref="GameLoop.CoveredFrame"/>).
    /// </summary>
    public bool UpdateCover()
    {
        if (_cover is not null && (_cover.Finished || !ReferenceEquals(ApplicationCover.Current, _cover)))
        {
            ApplicationCover.Remove(_cover);
            _cover = null;
            Apply(focused: true);
        }
        if (_cover is null && ApplicationCover.Current is { } next)
        {
            if (next.Finished) ApplicationCover.Remove(next);
            else
            {
                _cover = next;
                Apply(focused: false);
            }
        }
        return _cover is not null;
    }

    /// <summary>Quits as a phone closes an app: to the background first, then quit.</summary>
    public void Quit()
    {
        EnterBackground();
        GameLoop.SendApplicationQuit();
    }

    private void Apply(bool focused)
    {
        var paused = _away || _cover is not null;
        if (paused == InBackground) return;
        if (paused)
        {
            SetFocus(false);
            InBackground = true;
            GameLoop.SendApplicationPause(true);
            backgroundChanged?.Invoke(true);
            return;
        }
        InBackground = false;
        GameLoop.SendApplicationPause(false);
        backgroundChanged?.Invoke(false);
        SetFocus(focused);
    }
}
