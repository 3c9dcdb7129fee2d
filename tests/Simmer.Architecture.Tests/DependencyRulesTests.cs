/*
 * Checks the layering of the built assemblies from their compiled metadata. One theory compares
 * assembly references with an allowed list; two facts have MetadataScanner pick types by source
 * folder, list the types those refer to, and fail on a forbidden pair. The last fact runs the same
 * scan over small fixtures compiled into this test assembly, where the forbidden pairs are known,
 * so that an empty result elsewhere means something. The scanned assemblies and their PDBs must
 * lie in the test output folder.
 */
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Architecture.Tests;

public class DependencyRulesTests
{
    private static readonly string[] s_kitFolders = ["foundation", "tracking", "ads", "reward"];
    private static readonly string[] s_gameNamespaces = ["IdleGame", "IdleView"];

    private static string Built(string assembly) => Path.Combine(AppContext.BaseDirectory, assembly + ".dll");

    [Theory]
    [InlineData("Simmer.Engine", new string[0], false)]
    [InlineData("Simmer.Sdk", new[] { "Simmer.Engine" }, false)]
    [InlineData("Simmer.Engine.Raylib", new[] { "Simmer.Engine" }, true)]
    [InlineData("Simmer", new[] { "Simmer.Engine", "Simmer.Sdk" }, false)]
    public void Assemblies_refer_only_to_the_layers_below_them(string assembly, string[] allowed, bool mayUseRaylib)
    {
        using var scanner = new MetadataScanner(Built(assembly));
        var refs = scanner.AssemblyReferences().ToList();
        // The dot in the prefix keeps an outside assembly named, say, Simmerish from counting as
        // one of ours.
        var ours = refs.Where(r => r == "Simmer" || r.StartsWith("Simmer.", StringComparison.Ordinal));
        // Except leaves the references beyond the allowed list, so an allowed layer that goes
        // unused still passes.
        Assert.Empty(ours.Except(allowed));
        if (!mayUseRaylib) Assert.DoesNotContain(refs, r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Kit_folders_never_refer_to_game_code()
    {
        using var scanner = new MetadataScanner(Built("Simmer"));
        var kit = scanner.TypesFromFolders("src/Simmer", s_kitFolders);
        // A renamed folder would give an empty set, and the check below would then pass without
        // looking at anything.
        Assert.NotEmpty(kit);
        var gameTypes = scanner.TypesFromFolders("src/Simmer", ["game"]).Select(scanner.NameOf).ToList();
        var refs = scanner.ReferencedTypes(kit);
        Assert.Contains(refs, r => r.To.StartsWith("Simmer.Engine.", StringComparison.Ordinal)); // the scan sees through to the engine

        var bad = refs.Where(r => IsGame(r.To, gameTypes)).Select(r => $"{r.From} -> {r.To}");
        Assert.Empty(bad);
    }

    [Fact]
    public void The_engine_core_knows_nothing_of_the_interface()
    {
        using var scanner = new MetadataScanner(Built("Simmer.Engine"));
        var core = scanner.TypesFromFolders("src/Simmer.Engine", ["Core"]);
        Assert.NotEmpty(core);
        var ui = scanner.TypesFromFolders("src/Simmer.Engine", ["UI"]).Select(scanner.NameOf).ToHashSet();
        var bad = scanner.ReferencedTypes(core).Where(r => ui.Contains(r.To) || r.To.StartsWith("Simmer.Engine.UI.", StringComparison.Ordinal))
            .Select(r => $"{r.From} -> {r.To}").Distinct();
        Assert.Empty(bad);
    }

    [Fact]
    public void The_scan_finds_game_references_in_method_bodies_and_generic_arguments()
    {
        using var scanner = new MetadataScanner(typeof(DependencyRulesTests).Assembly.Location);
        const string root = "tests/Simmer.Architecture.Tests/Fixture";
        var kit = scanner.TypesFromFolders(root, ["kit"]);
        var gameTypes = scanner.TypesFromFolders(root, ["game"]).Select(scanner.NameOf).ToList();
        Assert.Equal(2, gameTypes.Count);

        var bad = scanner.ReferencedTypes(kit).Where(r => IsGame(r.To, gameTypes))
            .Select(r => $"{Short(r.From)} -> {Short(r.To)}").Order();
        // KitClean must be absent, and each pair appears once because the scanner gathers names in
        // a set per type.
        Assert.Equal(["KitCallsGameAfterSwitch -> GameThing", "KitCallsGameInBody -> GameThing", "KitHoldsGameInGeneric -> GameRecord"], bad);
    }

    /// <summary>
    /// The separators make these whole-name matches: IdleGame.Shop counts and IdleGameTools.Shop
    /// does not, while "+" brings in types nested in a game type.
    /// </summary>
    private static bool IsGame(string type, List<string> gameTypes) =>
        s_gameNamespaces.Any(ns => type.StartsWith(ns + ".", StringComparison.Ordinal))
        || gameTypes.Any(g => type == g || type.StartsWith(g + "+", StringComparison.Ordinal));

    private static string Short(string type) => type[(type.LastIndexOf('.') + 1)..];
}
