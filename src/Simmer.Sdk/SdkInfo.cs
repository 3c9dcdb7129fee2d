namespace Simmer.Sdk;

/// <summary>Simulated stand-ins for the third-party SDKs the kit calls.</summary>
public static class SdkInfo
{
    public const string Name = "Simmer.Sdk";
}
