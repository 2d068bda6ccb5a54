namespace Crease.DevService.Tests;

/// <summary>A service started in-process on a free loopback port over a fresh data folder, stopped and deleted on dispose.</summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    private ServiceFixture(DevService service, string dataDir)
    {
        Service = service;
        DataDir = dataDir;
        Http = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
    }

    public DevService Service { get; }

    public string DataDir { get; }

    public HttpClient Http { get; }

    public static string NewDataDir() =>
        Path.Combine(Path.GetTempPath(), "crease-devservice-tests", Guid.NewGuid().ToString("N"));

    public static async Task<ServiceFixture> StartAsync(Func<DevServiceOptions, DevServiceOptions>? adjust = null, string? dataDir = null)
    {
        dataDir ??= NewDataDir();
        var options = new DevServiceOptions { Port = 0, DataDir = dataDir, MakeClip = false, Time = new FixedTime() };
        DevService service = await DevService.StartAsync(adjust is null ? options : adjust(options));
        return new ServiceFixture(service, dataDir);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-folder cleaning.
        }
    }

    /// <summary>A clock fixed at one instant, so recorded times are known.</summary>
    public sealed class FixedTime : TimeProvider
    {
        public static readonly DateTimeOffset Instant = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Instant;
    }
}
