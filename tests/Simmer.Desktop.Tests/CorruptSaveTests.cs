/*
 * Each case seeds a good save through SaveFile, overwrites it with one kind of damage, runs the
 * game headless over the same folder and reopens the save to see what the run left there. Damage
 * to the whole file must leave a .corrupt- copy with the damaged text unchanged, while bad values
 * inside a readable file must leave none. Both paths must end in the same default values.
 */
using System.Text.Json.Nodes;
using Simmer.Engine;

namespace Simmer.Desktop.Tests;

/// <summary>The game started over a save file it cannot use goes on from defaults and keeps what it could not read.</summary>
public sealed class CorruptSaveTests : IDisposable
{
    private const string Coins = "0IDLE_RESTAURANT_COIN_COUNT";
    private const string Days = "IDLE_RESTAURANT_REAL_PLAY_GAME_DAYS";
    private const string Levels = "0IDLE_RESTAURANT_UNLOCK_WORKS_LEVEL";
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string SavePath => _data.PathOf(SaveFile.DefaultFileName);

    public enum Damage { Truncated, NotAnObject, OtherFormat, EntriesOfTheWrongShape }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.NotAnObject)]
    [InlineData(Damage.OtherFormat)]
    [InlineData(Damage.EntriesOfTheWrongShape)]
    public void The_game_goes_on_from_defaults_and_keeps_an_unreadable_file_aside(Damage damage)
    {
        var seed = new SaveFile(SavePath);
        seed.Save(Coins, 1234.5);
        seed.Save(Levels, new List<int> { 17, 3 });
        seed.Save(Days, 9);
        Assert.True(seed.Sync());
        var good = File.ReadAllText(SavePath);
        // Truncated is cut-off JSON and NotAnObject is valid JSON with an array at its root.
        // OtherFormat has the right keys, but directly at the root instead of under "entries".
        var bad = damage switch
        {
            Damage.Truncated => good[..(good.Length / 2)],
            Damage.NotAnObject => "[1, 2, 3]",
            Damage.OtherFormat => $$"""{ "{{Coins}}": 1234.5, "{{Days}}": 9 }""",
            _ => WrongShapes(good),
        };
        File.WriteAllText(SavePath, bad);

        using var game = GameProcess.Run("--headless", "--frames", "120", "--data-dir", _data.Path);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Output}");
        Assert.DoesNotContain("Unhandled", game.Output, StringComparison.Ordinal);

        var kept = Directory.GetFiles(_data.Path, SaveFile.DefaultFileName + ".corrupt-*");
        if (damage == Damage.EntriesOfTheWrongShape) Assert.Empty(kept); // the file reads; only its bad values fall back
        else Assert.Equal(bad, File.ReadAllText(Assert.Single(kept)));

        var now = new SaveFile(SavePath);
        // The fallbacks given to Load (-1 and an empty list) differ from the expected defaults, so
        // a key the run did not write back fails here.
        Assert.Equal(0d, now.Load(Coins, -1d));
        Assert.Equal(new List<int> { 1 }, now.Load(Levels, new List<int>()));
        Assert.Equal(1, now.Load(Days, -1));
    }

    // The store's own format, with values that do not match their type tags.
    private static string WrongShapes(string good)
    {
        var root = JsonNode.Parse(good)!;
        var entries = root["entries"]!;
        // Only "v" is replaced: a string for the double, an object for the list and an array for
        // the int.
        entries[Coins]!["v"] = "lots";
        entries[Levels]!["v"] = new JsonObject { ["a"] = 1 };
        entries[Days]!["v"] = new JsonArray(1, 2);
        return root.ToJsonString();
    }
}
