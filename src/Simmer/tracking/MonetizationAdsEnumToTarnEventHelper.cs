using Simmer.Ads;

namespace TarnEventSystem;

/// <summary>The tracker's members of the ad layer's formats and networks: the member of the same name.</summary>
public static class MonetizationAdsEnumToTarnEventHelper
{
    public static TarnAdFormatNameEnum ConvertAdFormat(VrelMonetizationAdsFormat format) => Enum.Parse<TarnAdFormatNameEnum>(format.ToString());

    public static TarnEventAdPlatformEnum ConvertPlatform(VrelMonetizationAdsPlatform platform) => Enum.Parse<TarnEventAdPlatformEnum>(platform.ToString());
}
