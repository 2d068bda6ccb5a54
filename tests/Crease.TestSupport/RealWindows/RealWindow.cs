using Crease.Desktop.Windowing;
using Crease.Engine.Content;
using Crease.Engine.Graphics;

namespace Crease.TestSupport.RealWindows;

// A real (virtual) window for a test in the test process: an X server of its own while it lives, and runs of
// the desktop's frame loop on it, with what the last frame showed read back when asked for.
internal sealed class RealWindow : IDisposable
{
    public WindowDisplay Display { get; } = WindowDisplay.Start();

    public WindowRunner Run(IWindowGame game, int frames, int width = 540, int height = 960)
    {
        var runner = new WindowRunner(new WindowSettings { Width = width, Height = height, Frames = frames }, null);
        runner.Run(game);
        return runner;
    }

    // The run, and the screenshot of its last frame (its file removed).
    public (WindowRunner Runner, Texture2D Shot) RunAndShoot(IWindowGame game, int frames, int width = 540, int height = 960) =>
        RunAndShoot(game, new WindowSettings { Width = width, Height = height, Frames = frames });

    // As above, with the settings given (their frame count is the run's and the shot's).
    public (WindowRunner Runner, Texture2D Shot) RunAndShoot(IWindowGame game, WindowSettings settings)
    {
        string shot = Path.Combine(Path.GetTempPath(), "crease-window-" + Guid.NewGuid().ToString("N") + ".png");
        var runner = new WindowRunner(settings with { Screenshot = shot, ScreenshotFrame = settings.Frames }, null);
        try
        {
            runner.Run(game);
            return (runner, PngDecoder.DecodeFile(shot));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    public void Dispose() => Display.Dispose();
}
