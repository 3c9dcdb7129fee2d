/*
 * Remembers which ad networks and formats are enabled for testing and mirrors both lists to the
 * preference store as comma-separated text. The constructor reads the stored text once, and after
 * that the lists in memory are the authority: each toggle changes a list and then writes it out
 * whole. Code that edits a public list directly must call the matching save method itself.
 */
using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>
/// The networks and formats a tester switched on in the ad test scene; both lists persist in the
/// preference store and start empty, so nothing is enabled until the tester switches it on.
/// </summary>
public sealed class TestDemoDebugOptionManager : VrelOrvelAdsHelper.Singleton<TestDemoDebugOptionManager>
{
    public const string PlatformsKey = "orvel_ad_test_available_platform";
    public const string TypesKey = "orvel_ad_test_available_types";

    public readonly List<string> availablePlatforms = new();
    public readonly List<VrelMonetizationAdsFormat> availableAdTypes = new();

    /// <summary>
    /// Runs once, before the first instance is created, so the reset handler is subscribed a single
    /// time however often the singleton is rebuilt.
    /// </summary>
    static TestDemoDebugOptionManager() => GameLoop.Resetting += Foundation.SingletonSlot<TestDemoDebugOptionManager>.Reset;

    public TestDemoDebugOptionManager()
    {
        var platforms = PreferenceStore.GetString(PlatformsKey, "");
        // Splitting an empty text gives one empty name, hence the length check.
        if (platforms.Length > 0) availablePlatforms.AddRange(platforms.Split(','));
        var types = PreferenceStore.GetString(TypesKey, "");
        if (types.Length == 0) return;
        // Names are lowered because the parse is case-sensitive. Parts with digits are refused
        // since TryParse also accepts numbers, so "1" could otherwise pass as a format.
        foreach (var part in types.ToLowerInvariant().Split(','))
            if (Enum.TryParse<VrelMonetizationAdsFormat>(part, out var format) && Enum.IsDefined(format) && !part.Any(char.IsDigit))
                availableAdTypes.Add(format);
    }

    public bool isPlatformAvailable(string? name) => name is not null && availablePlatforms.Contains(name);
    public bool isAdsFormatOn(VrelMonetizationAdsFormat format) => availableAdTypes.Contains(format);

    public void togglePlatform(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Remove returns false when the name was absent, and that is the case in which it is
        // added.
        if (!availablePlatforms.Remove(name)) availablePlatforms.Add(name);
        saveAvailablePlatforms();
    }

    public void toggleAdsFormat(VrelMonetizationAdsFormat format)
    {
        if (!availableAdTypes.Remove(format)) availableAdTypes.Add(format);
        saveAvailableAdsTypes();
    }

    public string availablePlatformsString() => string.Join(",", availablePlatforms);
    public string availableTypesString() => string.Join(",", availableAdTypes);

    public void saveAvailablePlatforms()
    {
        PreferenceStore.SetString(PlatformsKey, availablePlatformsString());
        PreferenceStore.Save();
    }

    public void saveAvailableAdsTypes()
    {
        PreferenceStore.SetString(TypesKey, availableTypesString());
        PreferenceStore.Save();
    }
}
