using System.Globalization;
using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

/// <summary>
/// Entry point of this assembly when it runs as a separate process. For the tests: "write DIR" saves
/// progress and then waits to be killed ("consent DIR" records the ad consent, then waits so); "dump DIR" prints every entry, one per line; "save-loop DIR
/// FIRST", "start-loop DIR" and "recover-loop DIR" repeat a save, a start-up (with its backup) or a
/// recovery until killed, acknowledging each on standard output. For tools/kill-soak.sh: "soak KIND
/// KILLS" runs the kill harness and prints its summary line.
/// </summary>
internal static class StoreChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "soak")
        {
            return Soak(args);
        }

        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: write|consent|dump|save-loop|start-loop|recover-loop DIR [FIRST] | soak KIND[,KIND] KILLS [SEED]");
            return 2;
        }

        var log = new Log();
        log.AddSink((level, text) => Console.Error.WriteLine($"{level}: {text}"));
        switch (args[0])
        {
            case "consent":
                // Records the ad consent, then waits to be killed.
                new Pyramid.Services.Ads.SimulatedAdService(new Pyramid.Engine.Core.World(log), new SqlitePreferences(args[1], log)).SetConsent(true);
                Console.WriteLine("saved");
                Console.In.ReadLine();
                return 0;
            case "save-loop":
                return SaveLoop(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), log);
            case "start-loop":
                return StartLoop(args[1], log);
            case "recover-loop":
                return RecoverLoop(args[1], log);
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

    // A save is acknowledged only after it returned, as the console prints after the store returns.
    private static int SaveLoop(string folder, int first, Log log)
    {
        var store = new SqliteProgressStore(folder, log);
        var preferences = new SqlitePreferences(folder, log);
        Console.WriteLine("ready");
        for (var n = first; ; n++)
        {
            store.SaveBool(true, KillHarness.FlagKey(n));
            preferences.SetInt(KillHarness.CounterKey, n);
            if (store.FailedWrites + preferences.FailedWrites > 0)
            {
                Console.WriteLine("failed: " + (store.SaveProblem ?? preferences.SaveProblem));
                return 1;
            }

            Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int StartLoop(string folder, Log log)
    {
        Console.WriteLine("ready");
        for (var n = 0; ; n++)
        {
            using (new SqliteProgressStore(folder, log))
            {
            }

            Console.WriteLine("started " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int RecoverLoop(string folder, Log log)
    {
        var file = Path.Combine(folder, SqliteProgressStore.FileName);
        Console.WriteLine("ready");
        for (var n = 0; ; n++)
        {
            File.WriteAllBytes(file, KillHarness.Junk);
            using (new SqliteProgressStore(folder, log))
            {
            }

            Console.WriteLine("recovered " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int Soak(string[] args)
    {
        var kills = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : Environment.TickCount;
        var parts = new List<string>();
        var ok = true;
        foreach (var kind in args[1].Split(','))
        {
            var root = Directory.CreateTempSubdirectory("pyramid-kill-soak-").FullName;
            try
            {
                var report = KillHarness.Run(kind, kills, root, seed);
                parts.Add(report.ToString());
                ok &= report.Faults.Count == 0;
                foreach (var fault in report.Faults.Take(5))
                {
                    Console.Error.WriteLine($"{kind}: {fault}");
                }
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }

        Console.WriteLine("kill-soak: " + string.Join("; ", parts) + (ok ? "; ok" : "; FAULTS"));
        return ok ? 0 : 1;
    }
}
