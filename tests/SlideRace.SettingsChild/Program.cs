using SlideRace.Engine;

namespace SlideRace.SettingsChild;

/// <summary>
/// Writes the settings named on the command line into a store in the given folder, says "ready",
/// then waits forever so a test can kill it without the store ever being closed.
/// Arguments: FOLDER [int:KEY=NUMBER | text:KEY=TEXT | bigtext:KEY=LENGTH | pay:=COINS]... (pay: a race's coins into the game's wallet)
/// With "FOLDER --churn" it writes for ever instead, saying "ok N" after each round of writes has returned,
/// so a test can kill it at any moment and know what the file must hold; with "FOLDER --ghosts" it stores a level's
/// ghost file for ever in the same way, round N's bytes being <see cref="GhostChurnBytes"/>.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: SlideRace.SettingsChild FOLDER [int:KEY=NUMBER | text:KEY=TEXT | bigtext:KEY=LENGTH | pay:=COINS]...");
            return 2;
        }
        var log = new MemoryLog();
        // Never disposed on purpose: the point is what survives a process that dies holding it open.
        var store = new SqliteSettingsStore(args[0], log);
        if (args.Length == 2 && args[1] == "--churn") return Churn(store, log);
        if (args.Length == 2 && args[1] == "--ghosts") return GhostChurn(args[0], log);
        foreach (string arg in args.Skip(1))
        {
            int colon = arg.IndexOf(':');
            int equals = arg.IndexOf('=');
            if (colon < 0 || equals < colon)
            {
                Console.Error.WriteLine($"bad argument: {arg}");
                return 2;
            }
            string kind = arg[..colon];
            string key = arg[(colon + 1)..equals];
            string value = arg[(equals + 1)..];
            switch (kind)
            {
                case "int": store.SetInt(key, int.Parse(value)); break;
                case "text": store.SetString(key, value); break;
                case "bigtext": store.SetString(key, BigText(int.Parse(value))); break;
                case "pay": SlideRace.State.Rewards.Pay(store, int.Parse(value)); break;
                default:
                    Console.Error.WriteLine($"bad argument: {arg}");
                    return 2;
            }
        }
        foreach (string error in log.Errors) Console.Error.WriteLine(error);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Round N: "n" := N, "t" := the churn text of N, and "d" deleted or set to N in turn.</summary>
    static int Churn(SqliteSettingsStore store, MemoryLog log)
    {
        Console.Out.WriteLine("ready");
        for (int n = store.GetInt("n") + 1; ; n++)
        {
            store.SetInt("n", n);
            store.SetString("t", ChurnText(n));
            if (n % 2 == 0) store.DeleteKey("d");
            else store.SetInt("d", n);
            if (log.Errors.Count > 0)
            {
                Console.Out.WriteLine("error " + log.Errors[0]);
                return 1;
            }
            Console.Out.WriteLine("ok " + n);
        }
    }

    /// <summary>Round N stores <see cref="GhostChurnBytes"/> of N as level 1's ghost, as the game stores one at the line.</summary>
    static int GhostChurn(string folder, MemoryLog log)
    {
        string path = Path.Combine(folder, "ghost1.bin");
        Console.Out.WriteLine("ready");
        for (int n = 1; ; n++)
        {
            byte[] bytes = GhostChurnBytes(n);
            SlideRace.Scenes.Ghosts.GhostStore.Write(path, () => bytes, log);
            if (!SlideRace.Scenes.Ghosts.GhostStore.Flush(TimeSpan.FromSeconds(30)) || log.Lines.Any(l => l.Text.Contains("could not be stored")))
            {
                Console.Out.WriteLine("error " + string.Join("; ", log.Lines.Select(l => l.Text)));
                return 1;
            }
            log.Clear();
            Console.Out.WriteLine("ok " + n);
        }
    }

    /// <summary>Round N's ghost bytes: their length changes every round, up to about 100 kB.</summary>
    public static byte[] GhostChurnBytes(int n)
    {
        var bytes = new byte[1 + n * 7919 % 100_000];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(n + i);
        return bytes;
    }

    /// <summary>The text round N stores: its length changes every round, up to 300,000 characters, so pages come and go.</summary>
    public static string ChurnText(int n) => new((char)('a' + n % 26), n * 7919 % 300_000);

    /// <summary>The same text the tests expect for a given length.</summary>
    static string BigText(int length) => string.Create(length, 0, (span, _) =>
    {
        for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + i % 26);
    });
}
