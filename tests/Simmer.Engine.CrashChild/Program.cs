using Simmer.Engine;
using Simmer.Engine.CrashChild;

// Writes the save file and the preference store over and over until killed. Every write holds one
// generation number n in all of its values, so a reader can tell a whole file from a mixed one.
// Prints "ready" once both files have been written.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Simmer.Engine.CrashChild DATA_DIR");
    return 2;
}
Log.ToConsole = false;
Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = args[0] });
var save = new SaveFile();
var n = Math.Max(save.Load("n", 0), PreferenceStore.GetInt("n"));
var ready = false;
while (true)
{
    n++;
    save.Save("n", n);
    save.Save("list", Enumerable.Repeat(n, CrashShape.ListLength(n)).ToList());
    save.Save("map", Enumerable.Range(0, 50).ToDictionary(i => i, i => new Dictionary<string, long> { ["n"] = n, ["i"] = i }));
    save.Save("text", CrashShape.Text(n));
    if (!save.Sync()) return 3;
    PreferenceStore.SetInt("n", n);
    PreferenceStore.SetString("text", CrashShape.Text(n));
    PreferenceStore.SetFloat("half", n / 2f);
    if (!PreferenceStore.Save()) return 4;
    if (!ready)
    {
        ready = true;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
