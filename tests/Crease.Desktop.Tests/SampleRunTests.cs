namespace Crease.Desktop.Tests;

// Program.Run in-process over the shipped content: the A/B sample and the ad SDK as a headless run sets them up.
public sealed class SampleRunTests : IDisposable
{
    private const string Status = "AB Test Status: AB Sample : ";

    private readonly string _folder = Directory.CreateTempSubdirectory("crease-sample-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AReleaseRunDrawsNoSampleWhileADevelopmentRunForcesTheNamedOne()
    {
        string[] first = Run();
        Assert.Contains(first, line => line.EndsWith(Status, StringComparison.Ordinal));

        string[] forced = Run("--dev", "--sample", "obstaclesv2");
        Assert.Contains(forced, line => line.EndsWith(Status + "obstaclesv2", StringComparison.Ordinal));

        // A release run keeps what the device stores.
        string[] later = Run();
        Assert.Contains(later, line => line.EndsWith(Status + "obstaclesv2", StringComparison.Ordinal));

        // The shipped configuration starts the simulated ad SDK without a complaint.
        Assert.DoesNotContain(first, line => line.Contains("[Ads] not init", StringComparison.Ordinal) || line.Contains("SimulatedAdSdk", StringComparison.Ordinal));
    }

    private string[] Run(params string[] extra)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        string data = Path.Combine(_folder, "data");
        string[] args = ["--headless", "--frames", "3", "--data-dir", data, .. extra];
        int code = 0;
        string[] lines = GameLog.LinesAddedBy(data, () => code = Program.Run(args, output, error, name => name == "HOME" ? Path.Combine(_folder, "home") : null, AppContext.BaseDirectory));
        Assert.True(code == 0, error.ToString());

        // The status is an information line: the log file's, not the console's.
        Assert.DoesNotContain(Status, error.ToString(), StringComparison.Ordinal);
        return lines;
    }
}
