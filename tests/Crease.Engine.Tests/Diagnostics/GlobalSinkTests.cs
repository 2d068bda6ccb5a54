/*
 * Exercises the process-wide sinks of Log, which receive lines from any thread. The class belongs
 * to the collection that runs without parallel tests, since lines logged elsewhere would reach
 * these sinks and upset the counts. Each test clears the sinks in a finally block, so a failure
 * leaves none behind.
 */
using Crease.Engine.Diagnostics;

namespace Crease.Engine.Tests.Diagnostics;

[Collection(GlobalLogCollection.Name)]
public sealed class GlobalSinkTests
{
    [Fact]
    public void Added_sinks_get_lines_from_every_thread_until_removed_or_cleared()
    {
        var first = new CaptureSink();
        var second = new CaptureSink();
        try
        {
            Log.AddSink(first);
            // Adding the same sink twice has no further effect: it gets the thread's line once,
            // and a single RemoveSink is enough to silence it.
            Log.AddSink(first);
            Log.AddSink(second);
            var thread = new Thread(() => Log.Warning("from a thread"));
            thread.Start();
            thread.Join();
            Log.RemoveSink(first);
            Log.Info("second only");
            Log.ClearSinks();
            Log.Info("nobody");
        }
        finally
        {
            Log.ClearSinks();
        }

        Assert.Equal([(LogLevel.Warning, "from a thread")], first.Lines);
        Assert.Equal(["from a thread", "second only"], second.Messages);
    }

    [Fact]
    public void Adding_and_removing_sinks_while_another_thread_writes_loses_no_line_of_a_steady_sink()
    {
        const int Lines = 20_000;
        var steady = new CaptureSink();
        Log.AddSink(steady);
        try
        {
            var writer = new Thread(() =>
            {
                for (int i = 0; i < Lines; i++)
                {
                    Log.Info("line");
                }
            });
            writer.Start();
            // Changes the sink list for as long as the writer runs, so additions and removals
            // overlap with its 20,000 writes.
            while (writer.IsAlive)
            {
                var passing = new CaptureSink();
                Log.AddSink(passing);
                Log.RemoveSink(passing);
            }

            writer.Join();
        }
        finally
        {
            Log.ClearSinks();
        }

        Assert.Equal(Lines, steady.Lines.Count);
    }
}
