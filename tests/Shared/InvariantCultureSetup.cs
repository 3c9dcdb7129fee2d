using System.Globalization;
using System.Runtime.CompilerServices;

namespace Simmer.Tests.Shared;

internal static class InvariantCultureSetup
{
    // Tests compare formatted text; run them under the invariant culture whatever the machine says.
    [ModuleInitializer]
    internal static void Init()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
