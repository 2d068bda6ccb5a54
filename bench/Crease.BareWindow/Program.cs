using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Crease.BareWindow;

// The start-up the game is measured against: a bare raylib window that draws one frame, timed like the game's
// --stats (process start to the end of the first drawn frame). Run under the same display as the game:
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet bench/Crease.BareWindow/bin/Release/net10.0/Crease.BareWindow.dll [W H]
public static class Program
{
    public static int Main(string[] args)
    {
        int width = args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
        int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 2;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();

        using Process self = Process.GetCurrentProcess();
        double ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine("stat first_frame_ms " + ms.ToString("0.000", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }
}
