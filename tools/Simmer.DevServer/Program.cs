/*
 * Starts the development server from command-line options and keeps it running until it is told to
 * stop. The arguments are first collected into a dictionary, then each setting is taken out of it
 * with a default, and whatever is left over is reported as unknown. After that the host is
 * started, its fault ratios and slow delay are set, and the program waits on one task that Ctrl+C,
 * process exit or the host's own shutdown completes. Bad arguments, file errors and malformed JSON
 * end in a message and the usage text.
 */
using System.Globalization;
using System.Text.Json;
using Simmer.DevServer;

// Runs the local server for play and manual checks until Ctrl+C.
const string Usage = """
    Usage: dotnet run --project tools/Simmer.DevServer -- [options]
      --port N            port on 127.0.0.1 (default 5080; 0 takes a free one)
      --db FILE           SQLite file for the records (default simmer-devserver.db)
      --cipher-key KEY    the tracking cipher key (default: the game's start-up configuration)
      --signing-salt S    the reward requests' signing salt (default: the game's start-up configuration)
      --remote-config F   the remote configuration served to every user type (default: the game's
                          built-in one; a file that already has one keeps it; change it while the
                          server runs with PUT /_dev/remote_config?ut=TYPE)
                          game events and wallet card offers are set while it runs
                          with PUT /_dev/game_event and PUT /_dev/card_offers
      --status-ratio R    answer this share of requests with an error status (0 to 1)
      --status-code N     that status (default 500)
      --timeout-ratio R   hold this share of replies until the client gives up
      --not-json-ratio R  answer this share with 200 and a body that is not JSON
      --drop-ratio R      drop this share of connections
      --empty-ratio R     answer this share with 200 and an empty body
      --slow-ratio R      answer this share after --slow-ms milliseconds (default 2000)
      --seed N            seed of the fault draws (default 1)
      --verbose           log each request
    """;

try
{
    // Options still to be read, keyed without the dashes: "--port 0" is held as "port" = "0".
    var o = new Dictionary<string, string>();
    var verbose = false;
    for (var i = 0; i < args.Length; i++)
    {
        if (args[i] == "--verbose") { verbose = true; continue; }
        if (args[i] is "--help" or "-h") { Console.WriteLine(Usage); return 0; }
        if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) throw new ArgumentException($"Unknown or incomplete option '{args[i]}'.");
        // Takes the next argument as the value whatever it looks like and steps over it; a
        // repeated option keeps its last value.
        o[args[i][2..]] = args[++i];
    }
    // Removing what it reads is what lets the leftover check below find misspelt options, so a new
    // option must be read before that check.
    string Get(string name, string fallback) => o.Remove(name, out var v) ? v : fallback;
    double Ratio(string name) => double.Parse(Get(name, "0"), NumberStyles.Float, CultureInfo.InvariantCulture);
    var port = int.Parse(Get("port", "5080"), CultureInfo.InvariantCulture);
    var db = Get("db", "simmer-devserver.db");
    var key = Get("cipher-key", "");
    // The start-up configuration is opened only when the option is absent or empty, so giving both
    // secrets on the command line avoids needing that file.
    if (key.Length == 0) key = FromStartupConfiguration("TarnEventCipherKey");
    var salt = Get("signing-salt", "");
    if (salt.Length == 0) salt = FromStartupConfiguration("RequestSigningSalt");
    var remoteConfig = File.ReadAllText(Get("remote-config", Path.Combine(AppContext.BaseDirectory, "local_remote_config.json")));
    var (emptyRatio, slowRatio) = (Ratio("empty-ratio"), Ratio("slow-ratio"));
    var slowMs = int.Parse(Get("slow-ms", "2000"), CultureInfo.InvariantCulture);
    var (statusRatio, timeoutRatio, notJsonRatio, dropRatio) = (Ratio("status-ratio"), Ratio("timeout-ratio"), Ratio("not-json-ratio"), Ratio("drop-ratio"));
    var statusCode = int.Parse(Get("status-code", "500"), CultureInfo.InvariantCulture);
    var seed = int.Parse(Get("seed", "1"), CultureInfo.InvariantCulture);
    if (o.Count > 0) throw new ArgumentException($"Unknown option '--{o.Keys.First()}'.");

    await using var server = await DevServerHost.StartAsync(new DevServerOptions
    {
        Port = port,
        DatabasePath = db,
        CipherKey = key,
        SigningSalt = salt,
        RemoteConfigJson = remoteConfig,
        Seed = seed,
        Verbose = verbose,
    });
    // Needs the started server, as the plan belongs to it. Ratios out of range throw an
    // ArgumentException here, which disposes the server and prints the usage. No seed is passed,
    // so the plan keeps its current generator.
    server.Faults.SetRatios(statusRatio, timeoutRatio, notJsonRatio, dropRatio, statusCode, empty: emptyRatio, slow: slowRatio);
    server.Faults.SlowDelay = TimeSpan.FromMilliseconds(slowMs);
    Console.WriteLine($"Simmer dev server on {server.BaseAddress} (records in {server.Store.FilePath}); Ctrl+C stops it.");
    Console.WriteLine($"Point the game at it: ./run-game.sh --debug --server {server.BaseAddress.ToString().TrimEnd('/')}");
    // Several signals may arrive for one shutdown; TrySetResult lets the first complete the task
    // and ignores the others.
    var stop = new TaskCompletionSource();
    // Cancelling the default action keeps Ctrl+C from killing the process, so the wait returns and
    // the server is disposed in order.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
    // The host takes SIGTERM for itself and begins to stop; the program then ends too.
    server.Stopping.Register(() => stop.TrySetResult());
    await stop.Task;
    return 0;
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or IOException or JsonException)
{
    // Errors go to standard error, and the non-zero exit status lets a script tell a failed start
    // from a normal stop.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 64;
}

// Reads one top-level string from the configuration beside the program; a JSON null gives an empty
// string.
static string FromStartupConfiguration(string name)
{
    var path = Path.Combine(AppContext.BaseDirectory, "GameSetupDefaultConfig.json");
    using var doc = JsonDocument.Parse(File.ReadAllText(path));
    return doc.RootElement.GetProperty(name).GetString() ?? "";
}
