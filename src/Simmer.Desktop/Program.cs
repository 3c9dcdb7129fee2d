/*
 * Turns the command line into one of three scenes and runs it in the raylib host, whose result
 * becomes the exit code. The options handled here are taken out of the argument list first, and
 * HostOptions parses what remains. The data folder is checked before the host starts, so bad input
 * ends with a line on standard error. Code 64 stands for arguments that cannot be used and 2 for a
 * folder that cannot.
 */
using Simmer.Engine.Raylib;

namespace Simmer.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // "--toolkit-demo" runs the toolkit's demo scene, "--ad-test" the ad test scene, instead of the game.
        const string ToolkitDemo = "--toolkit-demo", AdTest = "--ad-test";
        var demo = args.Contains(ToolkitDemo);
        var adTest = args.Contains(AdTest);
        if (demo && adTest)
        {
            Console.Error.WriteLine($"{ToolkitDemo} and {AdTest} are two scenes; pass one.");
            return 64;
        }
        HostOptions options;
        IdleGame.LanguageType? language;
        double? videoAt;
        try
        {
            // The calls run from the inside out: language, server, then video. Each removes its
            // own option and value, so HostOptions.Parse does not meet them. A bad value in any of
            // them throws ArgumentException, which the catch below turns into a message and code
            // 64.
            var rest = AdsTestHook.TakeOption(TakeServer(TakeLanguage(args.Where(a => a is not ToolkitDemo and not AdTest).ToList(), out language)), out videoAt);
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
        if (demo) return RaylibHost.Run(options, () => Simmer.Foundation.ToolkitDemo.Load());
        if (adTest) return RaylibHost.Run(options, () => Simmer.Ads.AdTestScene.Load());
        return RaylibHost.Run(options, () =>
        {
            // The game scene loads before the hooks attach. A debug run attaches both hooks even
            // without their options, passing null, so that their keys work.
            IdleGame.IdleGameScene.Load();
            if (language is not null || options.Debug) LanguageTestHook.Attach(language);
            if (videoAt is not null || options.Debug) AdsTestHook.Attach(videoAt);
        });
    }

    // "--language CN|EN|TC" switches to that language once loading has finished (a test hook).
    private static List<string> TakeLanguage(List<string> args, out IdleGame.LanguageType? language)
    {
        language = null;
        var at = args.IndexOf("--language");
        if (at < 0) return args;
        var value = at + 1 < args.Count ? args[at + 1] : "";
        // Enum.TryParse also accepts numbers, so "1" would pass as a language; the int.TryParse
        // test refuses it. A missing value arrives here as an empty string and fails to parse.
        if (!Enum.TryParse<IdleGame.LanguageType>(value, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed) || int.TryParse(value, out _))
            throw new ArgumentException($"--language needs CN, EN or TC, not '{value}'.");
        language = parsed;
        // Reached only with a valid value, so both entries exist. Only the first occurrence is
        // removed; a repeated option stays in the list for HostOptions.Parse.
        args.RemoveRange(at, 2);
        return args;
    }

    /// <summary>
    /// Takes "--server URL" (the base address of the kit's servers, for example a local development
    /// server) out of the arguments and hands it to the kit's start-up.
    /// </summary>
    internal static List<string> TakeServer(List<string> args)
    {
        // A following option is not taken for the address: "--server --language EN" is refused.
        // The address is stored in a static property while arguments are still being parsed, hence
        // before the game scene loads.
        var i = args.IndexOf("--server");
        if (i < 0) return args;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException("--server needs a base address, for example http://127.0.0.1:5080.");
        var url = args[i + 1];
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"--server needs an http or https base address, not '{url}'.");
        Simmer.Reward.GameSetup.ServerBaseAddress = url;
        args.RemoveRange(i, 2);
        return args;
    }
}
