/*
 * Probing an X11 display with no server must return a message that names it.
 */
namespace Simmer.Engine.Raylib.Tests;

public class DisplayProbeTests
{
    [Fact]
    public void A_display_without_a_server_is_reported_instead_of_opened()
    {
        var message = DisplayProbe.CheckX11(":4097");
        Assert.NotNull(message);
        Assert.Contains(":4097", message);
    }
}
