/*
 * Checks sinks that are attached to a scope and end when the scope is disposed. Each test attaches
 * a CaptureSink, logs through the static Log methods and compares what was captured, so the tests
 * need no access to the global sinks. Lines from code outside the scope's own execution flow must
 * not show up.
 */
using Crease.Engine.Diagnostics;

namespace Crease.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info, "QZManager : Initialize !")]
    [InlineData(LogLevel.Warning, "[GameUtils][CONFIG][Ads] not init")]
    [InlineData(LogLevel.Error, "[GAMEUTILS] key not set")]
    public void A_scoped_capture_gets_the_exact_text_and_level(LogLevel level, string message)
    {
        var capture = new CaptureSink();
        using (Log.AddScopedSink(capture))
        {
            Action<string> write = level switch
            {
                LogLevel.Info => Log.Info,
                LogLevel.Warning => Log.Warning,
                _ => Log.Error,
            };
            write(message);
        }

        // Logged after the scope was disposed, so the capture must still hold exactly one line.
        Log.Info("after the scope");

        Assert.Equal([(level, message)], capture.Lines);
    }

    [Fact]
    public async Task Scoped_captures_in_parallel_flows_see_only_their_own_lines()
    {
        Task<IReadOnlyList<string>> Run(string name) => Task.Run(() =>
        {
            var capture = new CaptureSink();
            using (Log.AddScopedSink(capture))
            {
                for (int i = 0; i < 200; i++)
                {
                    Log.Info(name);
                }
            }

            return capture.Messages;
        });

        Task<IReadOnlyList<string>> a;
        Task<IReadOnlyList<string>> b;
        // Neither task inherits the test's execution context, so the two start as separate flows.
        // The await stays outside this block because the flow has to be restored on the thread
        // that suppressed it.
        using (ExecutionContext.SuppressFlow())
        {
            a = Run("a");
            b = Run("b");
        }

        IReadOnlyList<string>[] results = await Task.WhenAll(a, b);

        Assert.Equal(Enumerable.Repeat("a", 200), results[0]);
        Assert.Equal(Enumerable.Repeat("b", 200), results[1]);
    }

    /// <summary>
    /// An inner scope adds its sink to the outer one instead of replacing it, and disposing it
    /// leaves the outer sink attached.
    /// </summary>
    [Fact]
    public void Nested_scopes_both_capture_and_end_in_order()
    {
        var outer = new CaptureSink();
        var inner = new CaptureSink();
        using (Log.AddScopedSink(outer))
        {
            using (Log.AddScopedSink(inner))
            {
                Log.Info("both");
            }

            Log.Info("outer only");
        }

        Assert.Equal(["both", "outer only"], outer.Messages);
        Assert.Equal(["both"], inner.Messages);
    }

    /// <summary>
    /// Logging must not fail its caller: the IOException from the broken sink, which is attached
    /// first, may neither leave Log.Error nor keep the line from the capture.
    /// </summary>
    [Fact]
    public void A_throwing_sink_neither_throws_nor_hides_the_line_from_other_sinks()
    {
        var capture = new CaptureSink();
        using IDisposable broken = Log.AddScopedSink(new ThrowingSink());
        using IDisposable scope = Log.AddScopedSink(capture);

        Log.Error("still here");

        Assert.Equal(["still here"], capture.Messages);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }
}
