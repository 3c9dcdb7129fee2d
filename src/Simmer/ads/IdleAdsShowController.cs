namespace Simmer.Ads;

/// <summary>The game's single way to show a rewarded video.</summary>
public static class IdleAdsShowController
{
    /// <summary>True from a show request until the video ends or fails.</summary>
    public static bool IsVideoShow { get; internal set; }

    public static bool IsVideoReady() => false;

    /// <summary>Shows a rewarded video; with none ready nothing happens and the callback is not called.</summary>
    public static void ShowVideo(string showPlace, Action<bool, bool>? callback, Simmer.Engine.Transform? parent)
    {
        if (!IsVideoReady())
        {
            IsVideoShow = false;
            return;
        }
    }
}
