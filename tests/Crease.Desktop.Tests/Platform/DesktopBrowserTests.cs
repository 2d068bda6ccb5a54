/*
 * Checks which addresses DesktopBrowser.OpenURL hands to the system's opener, and in what form,
 * without starting a process. Browser() builds an instance whose start callback adds each
 * ProcessStartInfo to _started and reports success, so a test reads that list to see what would
 * have run. Refusals and failed starts are read from _log, which collects lines only while a
 * Log.AddScopedSink scope is open. xUnit creates a new instance for each test case, so both
 * collections start empty.
 */
using System.Diagnostics;
using Crease.Desktop.Platform;
using Crease.Engine.Diagnostics;

namespace Crease.Desktop.Tests.Platform;

// The desktop's browser with its opener recorded instead of started.
public sealed class DesktopBrowserTests
{
    private readonly List<ProcessStartInfo> _started = [];
    private readonly CaptureSink _log = new();

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("privacy-policy")]
    [InlineData("/privacy-policy")]
    [InlineData("//crease.example/privacy-policy")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://crease.example/file")]
    [InlineData("https://user@crease.example/")]
    [InlineData("https://crease.example/a b")]
    [InlineData("https://crease.example/\nrm -rf ~")]
    [InlineData("--help")]
    [InlineData("")]
    public void ANonWebAddressIsLoggedAndNeverOpened(string url)
    {
        using (Log.AddScopedSink(_log))
        {
            Assert.False(Browser().OpenURL(url));
        }

        Assert.Empty(_started);
        (LogLevel level, string message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("[BROWSER] refused to open \"", message, StringComparison.Ordinal);
        // One of the addresses holds a line break; copied raw into the warning it would split the
        // entry in two.
        Assert.DoesNotContain('\n', message);
    }

    [Theory]
    [InlineData("https://crease.example/privacy-policy", "https://crease.example/privacy-policy")]
    [InlineData("HTTP://Crease.Example/store?id=1&x=2", "http://crease.example/store?id=1&x=2")]
    [InlineData("https://crease.example/it's;$(reboot)", "https://crease.example/it's;$(reboot)")]
    public void AWebAddressGoesToTheOpenerAsItsOnlyArgumentWithoutAShell(string url, string opened)
    {
        Assert.True(Browser().OpenURL(url));
        ProcessStartInfo start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        // The name is pinned on Linux only; elsewhere FileName is compared with itself and any
        // opener passes.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : start.FileName, start.FileName);
        Assert.Equal([opened], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void AnOpenerThatCannotStartIsLoggedNotThrown()
    {
        // Process.Start throws this exception type when the program is not found; OpenURL has to
        // turn it into false and a warning that keeps the system's message.
        var browser = new DesktopBrowser(_ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        using (Log.AddScopedSink(_log))
        {
            Assert.False(browser.OpenURL("https://crease.example/store"));
        }

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("No such file", StringComparison.Ordinal));
    }

    // A double or triple click on the privacy policy's button opened as many browser windows.
    [Fact]
    public void TheAddressJustOpenedIsNotOpenedAgainWithinASecond()
    {
        TimeSpan now = TimeSpan.FromSeconds(100);
        var browser = new DesktopBrowser(
            start =>
            {
                _started.Add(start);
                return true;
            },
            () => now);
        const string Policy = "https://crease.example/privacy-policy";
        const string Store = "https://crease.example/store";

        Assert.True(browser.OpenURL(Policy));
        // The clock lambda captures now, so adding to it moves the browser's time. The repeats at
        // 80 and 160 ms still return true although nothing new starts.
        now += TimeSpan.FromMilliseconds(80);
        Assert.True(browser.OpenURL(Policy));
        now += TimeSpan.FromMilliseconds(80);
        Assert.True(browser.OpenURL(Policy));
        Assert.Single(_started);

        // Another address opens at once; the same one again after a second.
        Assert.True(browser.OpenURL(Store));
        // Exactly Again after the last opening is already late enough: the limit itself lies
        // outside the quiet period.
        now += DesktopBrowser.Again;
        Assert.True(browser.OpenURL(Store));
        Assert.True(browser.OpenURL(Policy));
        Assert.Equal([Policy, Store, Store, Policy], _started.Select(s => s.ArgumentList[0]));
    }

    private DesktopBrowser Browser() => new(start =>
    {
        _started.Add(start);
        return true;
    });
}
