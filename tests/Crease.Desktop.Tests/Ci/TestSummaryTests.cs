/*
 * Pipes sample `dotnet test` output through the script .ci/summary.awk and checks the single line
 * it prints. Each row of Runs joins some of the sample lines into one output and pairs it with the
 * closing line expected for it. Summarise starts awk as a child process, so awk must be found on
 * the machine that runs the tests.
 */
using System.Diagnostics;

namespace Crease.Desktop.Tests.Ci;

// .ci/run's closing line over what `dotnet test` prints: a test host that crashed prints no result line, and used
// to leave the line saying that everything passed.
public sealed class TestSummaryTests
{
    private const string Engine = "Test run for /r/tests/E/bin/Debug/net10.0/Crease.Engine.Tests.dll (.NETCoreApp,Version=v10.0)";
    private const string Game = "Test run for /r/tests/G/bin/Debug/net10.0/Crease.Game.Tests.dll (.NETCoreApp,Version=v10.0)";
    private const string EnginePassed = "Passed!  - Failed:     0, Passed:   767, Skipped:     0, Total:   767, Duration: 6 s - Crease.Engine.Tests.dll (net10.0)";
    private const string GameFailed = "Failed!  - Failed:     2, Passed:   827, Skipped:     0, Total:   829, Duration: 19 s - Crease.Game.Tests.dll (net10.0)";
    private const string Crash = "The active test run was aborted. Reason: Test host process crashed : Process terminated.\n   at T.Crash()\n\nTest Run Aborted.";

    /// <summary>
    /// Counts are summed over the result lines: 767 + 827 = 1594 passed and 0 + 2 = 2 failed. A
    /// project with a start line but no result line is named as crashed, as Crease.Game.Tests.dll
    /// is in the second row. The last row has no start lines, so its crash is counted without a
    /// name.
    /// </summary>
    public static TheoryData<string, string> Runs => new()
    {
        { string.Join('\n', Engine, Game, EnginePassed, GameFailed), "1594 passed, 2 failed" },
        { string.Join('\n', Engine, Game, EnginePassed, Crash), "767 passed, 0 failed, 1 test project crashed or aborted: Crease.Game.Tests.dll" },
        { string.Join('\n', Engine, Game, Crash, Crash), "0 passed, 0 failed, 2 test projects crashed or aborted: " },
        { string.Join('\n', EnginePassed, Crash), "767 passed, 0 failed, 1 test project crashed or aborted" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheClosingLineCountsACrashedTestHostAsFailed(string output, string expected)
    {
        string line = Summarise(output);

        // A trailing ": " marks the expected text as a prefix, because the order of the names
        // after it is not fixed.
        if (expected.EndsWith(": ", StringComparison.Ordinal))
        {
            // Both projects, in either order.
            Assert.StartsWith(expected, line, StringComparison.Ordinal);
            Assert.Contains("Crease.Engine.Tests.dll", line, StringComparison.Ordinal);
            Assert.Contains("Crease.Game.Tests.dll", line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, line);
        }
    }

    private static string Summarise(string output)
    {
        var start = new ProcessStartInfo("awk") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(Path.Combine(TestPaths.Root, ".ci", "summary.awk"));
        using Process awk = Process.Start(start)!;
        awk.StandardInput.Write(output + "\n");
        // Closing the input tells awk that the text has ended; without it awk would wait for more
        // and the read below would not return.
        awk.StandardInput.Close();
        string line = awk.StandardOutput.ReadToEnd();
        awk.WaitForExit();
        Assert.Equal(0, awk.ExitCode);
        return line.TrimEnd('\n');
    }
}
