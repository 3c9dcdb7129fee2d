/*
 * Holds the engine backend's name as a compile-time string constant.
 */
namespace Simmer.Engine.Raylib;

internal static class RaylibInfo
{
    public const string Name = "Simmer.Engine.Raylib";
}
