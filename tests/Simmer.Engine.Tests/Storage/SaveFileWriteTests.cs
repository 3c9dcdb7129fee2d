using Simmer.Engine;

namespace Simmer.Engine.Tests.Storage;

public class SaveFileWriteTests
{
    /// <summary>A save with every kind of value, some keys read from a hand-written file and never saved since.</summary>
    private static SaveFile Fixture(StorageFixture fx)
    {
        File.WriteAllText(fx.PathOf("slot.json"), """
            {"format":"simmer-kv","version":1,"entries":{"read":{"t":"Dictionary<string,List<int>>","v":{"\u0041":[1,2],"b":[ ]}},
            "number":{"t":"double","v":1.50e2},"gone":{"t":"int","v":1},"kept":{"t":"string","v":"caf\u00e9 \/ x"}}}
            """);
        var file = new SaveFile("slot.json");
        file.DeleteKey("gone"); // the next new key takes its place
        file.Save("int", int.MinValue);
        file.Save("long", long.MaxValue - 1);
        file.Save("double", 0.1 + 0.2);
        file.Save("tiny", double.Epsilon);
        file.Save("nan", double.NaN);
        file.Save("infinity", double.NegativeInfinity);
        file.Save("float", 0.1f);
        file.Save("decimal", 12.50m);
        file.Save("bool", true);
        file.Save("byte", (byte)255);
        file.Save("text", "quote \" slash \\ 中文 <a&b> + 'x' \n\t\u0001 😀");
        file.Save<string?>("null", null);
        file.Save("enum", Dish.Food8);
        file.Save("ints", new List<int> { 3, -1, int.MaxValue });
        file.Save("empty", new List<int>());
        file.Save("doubles", new List<double> { 1e300, -0.0, 1.0 / 3 });
        file.Save("dishes", new List<Dish> { Dish.Food1, Dish.Food2 });
        file.Save("byDish", new Dictionary<Dish, int> { [Dish.Food1] = 0, [Dish.Food2] = 7 });
        file.Save("byText", new Dictionary<string, int> { ["store_1"] = 2, ["q\"中"] = 3 });
        file.Save("noCards", new Dictionary<int, CardModel>());
        file.Save("cards", new Dictionary<int, CardModel> { [4] = new() { CardId = 4, CardLevel = 2, CardCount = 9 }, [-5] = new() });
        file.Save("nested", new Dictionary<string, Dictionary<string, List<long>>> { ["a"] = new() { ["b"] = new() { 1, 2 }, ["c"] = new() } });
        file.Save("set", new HashSet<int> { 5, 1, 3 });
        file.Save("key \"quoted\" 中", 1);
        file.Save("int", 7); // a key saved again keeps its place
        return file;
    }

    [Fact]
    public void A_sync_writes_the_same_bytes_as_ever()
    {
        using var fx = new StorageFixture();
        Assert.True(Fixture(fx).Sync());
        var written = File.ReadAllText(fx.PathOf("slot.json"));
        var golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Storage", "save.golden.json"));
        Assert.Equal(golden.ReplaceLineEndings(), written);
        Assert.Empty(fx.Errors);
    }
}
