namespace Simmer.Ads;

/// <summary>Creates every network's adapter once and hands each configured network its block and ids per format.</summary>
public sealed class VrelAdTurkBuilder : VrelOrvelAdsHelper.Singleton<VrelAdTurkBuilder>
{
    // Insertion order is the order in which a configuration visits the networks.
    private static readonly Func<VrelAdTurk>[] s_adapters =
    [
        () => new VrelAdVungleTurk(),
        () => new VrelAdIronSourceTurk(),
        () => new VrelAdAdmobTurk(),
        () => new VrelAdFacebookTurk(),
        () => new VrelAdApplovinTurk(),
        () => new VrelAdChartBoostTurk(),
        () => new VrelAdOrvelTurk(),
        () => new VrelAdBytedanceUnionTurk(),
        () => new VrelAdTapjoyTurk(),
        () => new VrelAdAdColonyTurk(),
        () => new VrelAdSenTurk(),
        () => new VrelAdMintegralTurk(),
    ];

    private readonly Dictionary<VrelMonetizationAdsPlatform, VrelAdTurk> mTurks = new();
    private readonly List<VrelAdTurk> _order = new();

    static VrelAdTurkBuilder() => AdLayerReset.Hook();

    public VrelAdTurkBuilder() => mBuildTurks();

    private void mBuildTurks()
    {
        foreach (var make in s_adapters) UseTurk(make());
    }

    /// <summary>The adapter of a network, or null (fyber and count have none).</summary>
    public VrelAdTurk? GetAdTurk(VrelMonetizationAdsPlatform turkPlatform) => mTurks.GetValueOrDefault(turkPlatform);

    /// <summary>Puts an adapter in place of its network's (tests and tools); a new network joins at the end of the order.</summary>
    public void UseTurk(VrelAdTurk turk)
    {
        ArgumentNullException.ThrowIfNull(turk);
        if (mTurks.TryGetValue(turk.Platform, out var old)) _order[_order.IndexOf(old)] = turk;
        else _order.Add(turk);
        mTurks[turk.Platform] = turk;
    }

    /// <summary>Gives every network that has a block in the model its block and its placement ids of the format.</summary>
    public void PrepareTurks(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel? model, IVrelMonetizationAdsManager videoDegate)
    {
        if (model?.placementModels is null) return;
        foreach (var turk in _order.ToArray())
        {
            var block = model.SDKs?.GetSDKConfig(turk.Platform);
            if (block is null) continue;
            var ids = mExtractVideoPlacementId(model, turk.Platform);
            turk.MonetizationAdsDelegate = videoDegate;
            turk.InitMonetizationAds(adsFormat, block, ids);
        }
    }

    // Used for every format despite its name.
    private static List<string> mExtractVideoPlacementId(VrelMonetizationAdsInitializationModel model, VrelMonetizationAdsPlatform platform)
    {
        var ids = new List<string>();
        foreach (var placement in model.placementModels!)
        {
            if (placement?.placementIdModels is null) continue;
            foreach (var id in placement.placementIdModels)
                if (id is not null && id.platform == platform) ids.Add(id.placementId ?? "");
        }
        return ids;
    }
}
