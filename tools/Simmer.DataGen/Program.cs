using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Writes the balancing assets of assets/DataConfig from the formulas of this project.
/// Usage: dotnet run --project tools/Simmer.DataGen [-- OUTPUT_DIR] [--pacing]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--pacing"))
        {
            Console.WriteLine(PacingModel.Run(Tables.Build()).ToText());
            return 0;
        }
        var output = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? DefaultOutput();
        var written = Tables.WriteAll(output);
        Console.WriteLine($"Wrote {written} assets to {output}");
        return 0;
    }

    private static string DefaultOutput()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Simmer.sln"))) return Path.Combine(d.FullName, "assets", "DataConfig");
        throw new InvalidOperationException("Run inside the repository or pass the output folder.");
    }
}

/// <summary>All 22 tables; each comes from its own class in this project.</summary>
public static class Tables
{
    public static DataConfigSet Build()
    {
        var set = new DataConfigSet();
        StationTables.Fill(set);
        DishTable.Fill(set);
        ManagerTables.Fill(set);
        CustomerTable.Fill(set);
        MegaUpgradeTable.Fill(set);
        StoreTable.Fill(set);
        AchievementTable.Fill(set);
        CardTables.Fill(set);
        SuperChefTable.Fill(set);
        PrestigeTables.Fill(set);
        GuideTables.Fill(set);
        TextTable.Fill(set);
        return set;
    }

    /// <summary>Writes every asset as "&lt;AssetName&gt;.json" into the folder; returns the count.</summary>
    public static int WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var set = Build();
        foreach (var (name, _) in DataConfigSet.Assets)
            File.WriteAllText(Path.Combine(folder, name + ".json"), set.Serialize(name), new System.Text.UTF8Encoding(false));
        return DataConfigSet.Assets.Count;
    }
}
