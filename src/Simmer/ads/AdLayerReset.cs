using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>
/// A reset of the engine is a fresh start of the process for the ad layer too: its singletons are
/// made anew on their next use, over the new scene.
/// </summary>
internal static class AdLayerReset
{
    private static int s_hooked;

    public static void Hook()
    {
        if (Interlocked.Exchange(ref s_hooked, 1) == 0) GameLoop.Resetting += Reset;
    }

    internal static void Reset()
    {
        Foundation.SingletonSlot<IdleAdsShowController>.Reset();
        VrelVideoAdHelper.Reset();
        VrelInterstitialHelper.Reset();
        VrelBannerAdHelper.Reset();
        Foundation.SingletonSlot<VrelMonetizationAdsManager>.Reset();
        Foundation.SingletonSlot<VrelAdTurkBuilder>.Reset();
        Foundation.SingletonSlot<DebugEventLogManager>.Reset();
    }
}
