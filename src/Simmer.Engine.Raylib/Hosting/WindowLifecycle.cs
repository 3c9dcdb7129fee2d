namespace Simmer.Engine.Raylib;

/// <summary>
/// Turns the window's state into the application events a phone would send: minimising sends the app
/// to the background (focus lost, then pause), restoring brings it back (resume, then focus); focus
/// changes of a visible window are focus events only.
/// </summary>
internal sealed class WindowLifecycle(bool focused, Action<bool>? backgroundChanged = null)
{
    private bool _focused = focused;

    /// <summary>True while the application is in the background.</summary>
    public bool Paused { get; private set; }

    /// <summary>Takes the window's state of this frame.</summary>
    public void Observe(bool minimised, bool focused)
    {
        if (minimised) { EnterBackground(); return; }
        if (Paused)
        {
            Paused = false;
            GameLoop.SendApplicationPause(false);
            backgroundChanged?.Invoke(false);
        }
        if (focused == _focused) return;
        _focused = focused;
        GameLoop.SendApplicationFocus(focused);
    }

    /// <summary>Sends the application to the background (as on minimising, and before quitting).</summary>
    public void EnterBackground()
    {
        if (Paused) return;
        if (_focused)
        {
            _focused = false;
            GameLoop.SendApplicationFocus(false);
        }
        Paused = true;
        GameLoop.SendApplicationPause(true);
        backgroundChanged?.Invoke(true);
    }
}
