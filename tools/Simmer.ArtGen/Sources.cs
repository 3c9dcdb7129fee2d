using System.Diagnostics;

namespace Simmer.ArtGen;

/// <summary>
/// The outside packages the art is made from, installed once with npm into tools/.cache (never
/// committed; the game only needs the packed results).
/// </summary>
internal static class Sources
{
    public const string EmojiPackage = "@lobehub/fluent-emoji-3d@1.1.0";
    public const string FontPackage = "@fontsource/fredoka@5.3.0";

    public static string Root(string repo) => Path.Combine(repo, "tools", ".cache", "npm");

    public static string EmojiFolder(string repo) => Path.Combine(Root(repo), "node_modules", "@lobehub", "fluent-emoji-3d", "assets");

    public static string FontFolder(string repo) => Path.Combine(Root(repo), "node_modules", "@fontsource", "fredoka");

    /// <summary>Installs the packages when they are not there yet.</summary>
    public static void Ensure(string repo)
    {
        if (Directory.Exists(EmojiFolder(repo)) && Directory.Exists(FontFolder(repo))) return;
        Directory.CreateDirectory(Root(repo));
        var psi = new ProcessStartInfo("npm", ["install", "--no-save", "--no-audit", "--no-fund", "--prefix", Root(repo), EmojiPackage, FontPackage])
        {
            UseShellExecute = false,
        };
        Console.WriteLine($"npm install {EmojiPackage} {FontPackage}");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("npm could not be started.");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"npm install failed ({p.ExitCode}).");
    }
}
