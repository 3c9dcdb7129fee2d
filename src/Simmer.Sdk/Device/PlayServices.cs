namespace Simmer.Sdk.Device;

/// <summary>
/// Stand-in of the phone's play-services availability check. A desktop has no play services, so it
/// answers "service missing" unless a test says otherwise.
/// </summary>
public static class PlayServices
{
    public const int Success = 0;
    public const int ServiceMissing = 1;

    /// <summary>The answer of the check.</summary>
    public static int Availability { get; set; } = ServiceMissing;

    public static int isGooglePlayServicesAvailable() => Availability;
}
