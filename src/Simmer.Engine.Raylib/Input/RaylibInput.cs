namespace Simmer.Engine.Raylib;

/// <summary>Feeds the mouse (left button as the touch, wheel as a pinch) and typed text to the engine.</summary>
internal sealed class RaylibInput
{
    public void Tick() { }
}
