namespace Simmer.Engine.Raylib;

internal sealed class RaylibInput
{
    public void Tick() { }
}
