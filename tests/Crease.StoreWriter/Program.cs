using System.Globalization;
using Crease.Engine.Storage;

namespace Crease.StoreWriter;

/// <summary>
/// Writes an increasing counter into the key-value store of a data folder until it is killed, and prints
/// every hundredth value once its write has returned, so that the test knows a value that must survive.
/// With <c>batch</c>, each counter goes in one batch with its negation, which must never be seen apart.
/// </summary>
public static class Program
{
    private const int MaxWrites = 5_000_000;

    /// <summary>Runs the writer: <c>Crease.StoreWriter DATA_DIR [batch]</c>.</summary>
    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "batch"))
        {
            Console.Error.WriteLine("usage: Crease.StoreWriter DATA_DIR [batch]");
            return 2;
        }

        bool batch = args.Length == 2;

        // Should the test die without killing us, standard input closes: stop then.
        var watchdog = new Thread(() =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(3);
        })
        { IsBackground = true };
        watchdog.Start();

        using var store = new SqliteKeyValueStore(args[0]);
        for (int i = 1; i <= MaxWrites; i++)
        {
            if (batch)
            {
                store.SetInts([("counter", i), ("negated", -i)]);
            }
            else
            {
                store.SetInt("counter", i);
                store.SetFloat("half", i / 2f);
            }

            if (i % 100 == 0)
            {
                Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }

        return 0;
    }
}
