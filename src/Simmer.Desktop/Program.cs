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
        IdleGame.LanguageType? language;
        try
        {
            var rest = TakeLanguage(args.Where(a => a != ToolkitDemo).ToList(), out language);
            options = HostOptions.Parse(rest);
        }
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
        return RaylibHost.Run(options, demo ? () => Simmer.Foundation.ToolkitDemo.Load() : () =>
        {
            IdleGame.IdleGameScene.Load();
            if (language is not null || options.Debug) LanguageTestHook.Attach(language);
        });
    }

    // "--language CN|EN|TC" switches to that language once loading has finished (a test hook).
    private static List<string> TakeLanguage(List<string> args, out IdleGame.LanguageType? language)
    {
        language = null;
        var at = args.IndexOf("--language");
        if (at < 0) return args;
        var value = at + 1 < args.Count ? args[at + 1] : "";
        if (!Enum.TryParse<IdleGame.LanguageType>(value, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed) || int.TryParse(value, out _))
            throw new ArgumentException($"--language needs CN, EN or TC, not '{value}'.");
        language = parsed;
        args.RemoveRange(at, 2);
        return args;
    }
}
