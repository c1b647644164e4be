/*
 * Repeats a cycle of starting a child, killing it after a random delay and inspecting what it
 * left. Run picks the child's mode, RunAndKill reads the numbers the child acknowledges on its
 * output, and Check opens the store as a next start would. Faults are gathered as text and do not
 * stop the run, except when the child itself fails. The folder is kept from one kill to the next,
 * so later rounds also test what earlier ones left behind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

/// <summary>
/// Kills a child process (SIGKILL, no clean close) at a random moment of a save loop, of a start-up
/// with its backup, or of a recovery, then opens the store as the next start would and checks that
/// nothing acknowledged was lost and nothing was left damaged or half-made.
/// </summary>
internal static class KillHarness
{
    public const string CounterKey = "counter";

    /// <summary>Flags the backup and recovery runs start with; every one must survive every kill.</summary>
    public const int SeededFlags = 100;

    public static readonly byte[] Junk = Encoding.ASCII.GetBytes(new string('x', 3000));

    /// <summary>
    /// Keys are rebuilt from bare numbers when checking, so whatever writes the flags has to use
    /// the same form; Flag0 is the first.
    /// </summary>
    public static string FlagKey(int n) => "Flag" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lost adds up what each check found missing, so a flag that stays gone is counted again after
    /// every later kill.
    /// </summary>
    public sealed record Report(string Kind, int Kills, long Acknowledged, int Lost, int Damaged, List<string> Faults)
    {
        public override string ToString() =>
            $"{Kind} {Kills} kills, {Acknowledged} acknowledged, {Lost} lost, {Damaged} damaged, {Faults.Count} faults";
    }

    public static Report Run(string kind, int kills, string folder, int seed)
    {
        // A given seed repeats the same series of delays, though not the same moments inside the
        // child.
        var random = new Random(seed);
        var log = new Log();
        var faults = new List<string>();
        var lost = 0;
        var damaged = 0;
        long acknowledged = 0;
        // The first number not yet acknowledged. It moves only in save runs, where each child goes
        // on from the previous one.
        var next = 0;
        if (kind is "backup" or "recover")
        {
            Seed(folder, log);
        }

        for (var kill = 0; kill < kills; kill++)
        {
            var mode = kind switch
            {
                "save" => "save-loop",
                "backup" => "start-loop",
                "recover" => "recover-loop",
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "save, backup or recover"),
            };
            // The upper bound is exclusive, so a delay lies between 5 and 499 ms.
            var (last, childError) = RunAndKill(mode, folder, next, random.Next(5, 500));
            if (childError is not null)
            {
                faults.Add($"kill {kill}: {childError}");
                break;
            }

            // With next at 10 and a last acknowledged number of 24, 15 saves are added and the
            // next child starts at 25. A child killed before its first save leaves last at -1, and
            // nothing moves.
            if (kind == "save" && last >= next)
            {
                acknowledged += last - next + 1;
                next = last + 1;
            }
            else if (kind != "save" && last >= 0)
            {
                // In these runs each child counts from 0, so a last number of 4 means five rounds.
                acknowledged += last + 1;
            }

            var (missing, broken) = Check(kind, folder, next, log, faults, kill);
            lost += missing;
            damaged += broken;
        }

        return new Report(kind, kills, acknowledged, lost, damaged, faults);
    }

    private static void Seed(string folder, Log log)
    {
        using (var store = new SqliteProgressStore(folder, log))
        {
            for (var i = 0; i < SeededFlags; i++)
            {
                store.SaveBool(true, FlagKey(i));
            }
        }

        // A second start backs the full store up.
        new SqliteProgressStore(folder, log).Dispose();
    }

    /// <summary>Starts the child, kills it <paramref name="delayMs"/> after it is ready; the last number it acknowledged.</summary>
    private static (int Last, string? Error) RunAndKill(string mode, string folder, int first, int delayMs)
    {
        using var child = Start(mode, folder, first);
        // Stays -1 when the child was killed before it acknowledged anything.
        var last = -1;
        var ready = new ManualResetEventSlim();
        string? failure = null;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                // Output events arrive on other threads, while the builder is also read by the
                // waiting one, and StringBuilder does no locking itself.
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                // A null line means the output was closed. Releasing the wait here lets a child
                // that died early be reported at once and not after 30 seconds.
                ready.Set();
                return;
            }

            if (e.Data == "ready")
            {
                ready.Set();
            }
            else if (e.Data.StartsWith("failed", StringComparison.Ordinal))
            {
                failure = e.Data;
            }
            else
            {
                // Takes the number after the last space, so a line ending in " 12" gives 12.
                // NumberStyles.None admits digits only, and other lines are passed over.
                var space = e.Data.LastIndexOf(' ');
                if (space > 0 && int.TryParse(e.Data[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    Volatile.Write(ref last, n);
                }
            }
        };
        // Both streams are read in the background, so the child cannot stall on a full pipe. The
        // handlers are attached first so that no line is missed.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            return (-1, "the child never became ready");
        }

        Thread.Sleep(delayMs);
        if (child.HasExited)
        {
            // Without a timeout, WaitForExit also waits until the redirected output has been
            // handled, so the failure text is complete when it is read.
            child.WaitForExit();
            lock (errors)
            {
                return (last, failure ?? $"the child ended by itself ({child.ExitCode}): {errors}");
            }
        }

        child.Kill();
        // Acknowledgements may still be in the pipe when the child dies. This wait lets them reach
        // the handler before last is read; otherwise too few saves would be demanded of the store.
        child.WaitForExit();
        return (Volatile.Read(ref last), failure);
    }

    private static (int Missing, int Damaged) Check(string kind, string folder, int acknowledgedUpTo, Log log, List<string> faults, int kill)
    {
        var missing = 0;
        var damaged = 0;
        // Opening the store runs its start-up work, including any recovery the kill interrupted,
        // and the leftovers are looked for only after it is closed.
        using (var store = new SqliteProgressStore(folder, log))
        {
            if (!store.IsPersistent)
            {
                faults.Add($"kill {kill}: the store cannot be used: {store.SaveProblem}");
            }

            // A save run is never damaged by a kill; a recovery run damages its own file on purpose.
            if (kind != "recover" && store.Database.SetAsidePath is not null)
            {
                damaged++;
                faults.Add($"kill {kill}: the store was found damaged and set aside to {store.Database.SetAsidePath}");
            }

            // A save run must hold Flag0 up to the last acknowledged number, so 25 flags when the
            // next is 25. The other kinds must hold the seeded ones, however often they were
            // killed.
            var expected = kind == "save" ? acknowledgedUpTo : SeededFlags;
            for (var i = 0; i < expected; i++)
            {
                if (!store.Exists(FlagKey(i)))
                {
                    missing++;
                }
            }

            if (missing > 0)
            {
                faults.Add($"kill {kill}: {missing} of {expected} flags are gone");
            }
        }

        if (kind == "save")
        {
            using var preferences = new SqlitePreferences(folder, log);
            // Only a lower bound is checked, since the child may have saved once more without
            // getting to say so. With 25 as the next number the counter must be at least 24; a
            // missing counter reads as -1 and fails.
            if (acknowledgedUpTo > 0 && preferences.GetInt(CounterKey, -1) < acknowledgedUpTo - 1)
            {
                missing++;
                faults.Add($"kill {kill}: the counter preference is {preferences.GetInt(CounterKey, -1)}, saved up to {acknowledgedUpTo - 1}");
            }
        }

        var database = Path.Combine(folder, SqliteProgressStore.FileName);
        var backups = Path.Combine(folder, DatabaseBackups.FolderName);
        foreach (var leftover in new[] { database + RecoveryJournal.Suffix, database + RecoveryJournal.RestoredSuffix })
        {
            if (File.Exists(leftover))
            {
                faults.Add($"kill {kill}: {leftover} is left after a start");
            }
        }

        // GetFiles throws on a missing folder, hence the check. The trailing wildcard also catches
        // side files of an unfinished backup.
        if (Directory.Exists(backups) && Directory.GetFiles(backups, "*" + BackupShelf.TemporarySuffix + "*").Length > 0)
        {
            faults.Add($"kill {kill}: a cut-off backup is left after a start");
        }

        return (missing, damaged);
    }

    private static Process Start(string mode, string folder, int first)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(StoreChildProcess).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(folder);
        // Run passes its next number here, which lets a save loop go on after the flags already
        // acknowledged.
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>
    /// Prefers the dotnet host that runs this process, so the child gets the same one. If the
    /// process is some other executable, DOTNET_HOST_PATH is used when it is set and not empty, and
    /// otherwise plain "dotnet" is left to the search path.
    /// </summary>
    public static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
