using Simmer.Engine.Raylib;

namespace Simmer.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }
        return RaylibHost.Run(options, () => IdleGame.IdleGameScene.Load());
    }
}
