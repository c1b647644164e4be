using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

/// <summary>
/// Entry point of this assembly when a test starts it as a separate process: "write DIR" saves progress
/// and then waits to be killed ("consent DIR" records the ad consent, then waits so); "dump DIR" prints
/// every entry, one per line.
/// </summary>
internal static class StoreChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: write|consent|dump DIR");
            return 2;
        }

        var log = new Log();
        log.AddSink((level, text) => Console.Error.WriteLine($"{level}: {text}"));
        if (args[0] == "consent")
        {
            var preferences = new SqlitePreferences(args[1], log);
            new Pyramid.Services.Ads.SimulatedAdService(new Pyramid.Engine.Core.World(log), preferences).SetConsent(true);
            Console.WriteLine("saved");
            Console.In.ReadLine();
            return 0;
        }

        var store = new SqliteProgressStore(args[1], log);
        switch (args[0])
        {
            case "write":
                store.SaveBool(true, "Level1Clear");
                store.SaveFlagMap(new Dictionary<string, bool> { ["Sword 1"] = true, ["Door1"] = true }, "Level1Objective1");
                store.SaveBool(true, "Level3Objective3Clear");
                Console.WriteLine(store.FailedWrites == 0 ? "saved" : "failed: " + store.LastError);
                // Never closed: the parent kills this process.
                Console.In.ReadLine();
                return 0;
            case "dump":
                foreach (var entry in store.Entries())
                {
                    Console.WriteLine(entry.Map is null
                        ? $"flag: {entry.Key} = {entry.Flag}"
                        : $"map: {entry.Key} = {string.Join(" | ", entry.Map.Keys)}");
                }

                store.Dispose();
                return 0;
            default:
                store.Dispose();
                Console.Error.WriteLine("unknown mode " + args[0]);
                return 2;
        }
    }
}
