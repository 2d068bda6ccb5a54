namespace Crease.Desktop.Tests;

// What a run wrote to the log file of its data folder (the older, rotated file first): the console gets only
// warnings and errors, the file every line.
internal static class GameLog
{
    public static string Path(string dataDir) => System.IO.Path.Combine(dataDir, "logs", "crease.log");

    /// <summary>The whole log, read while the game may still be writing it; empty when there is none yet.</summary>
    public static string Read(string dataDir)
    {
        string path = Path(dataDir);
        return ReadShared(path + ".1") + ReadShared(path);
    }

    /// <summary>The lines that <paramref name="run"/> added to the log.</summary>
    public static string[] LinesAddedBy(string dataDir, Action run)
    {
        int before = Read(dataDir).Length;
        run();
        return Read(dataDir)[before..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Waits until the running game has logged <paramref name="text"/>; fails when it exits first or never does.</summary>
    public static async Task WaitForLineAsync(string dataDir, string text, System.Diagnostics.Process game, TimeSpan patience)
    {
        using var giveUp = new CancellationTokenSource(patience);
        while (!Read(dataDir).Contains(text, StringComparison.Ordinal))
        {
            if (game.HasExited)
            {
                throw new InvalidOperationException("The game exited (" + game.ExitCode + ") before it logged \"" + text + "\".");
            }

            // A real process is watched here, not the engine's clock: its log file is looked at now and then.
            await Task.Delay(20, giveUp.Token);
        }
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }
}
