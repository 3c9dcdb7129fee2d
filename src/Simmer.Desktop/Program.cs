using Simmer.Engine.Raylib;

namespace Simmer.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // "--toolkit-demo" runs the toolkit's demo scene instead of the game.
        const string ToolkitDemo = "--toolkit-demo";
        var demo = args.Contains(ToolkitDemo);
        HostOptions options;
        try { options = HostOptions.Parse(args.Where(a => a != ToolkitDemo).ToArray()); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }
        var folder = DataFolder.Of(options);
        if (DataFolder.Problem(folder) is { } problem)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{folder}': {problem}.");
            return 2;
        }
        return RaylibHost.Run(options, demo ? () => Simmer.Foundation.ToolkitDemo.Load() : () => IdleGame.IdleGameScene.Load());
    }
}
