using Crease.Engine.Diagnostics;
using Raylib_cs;

namespace Crease.Desktop.Windowing;

/// <summary>
/// Saves what has been drawn this frame as a PNG at a full path. raylib's TakeScreenshot keeps only the file
/// name (it writes into the working folder), so the pixels are read and exported here.
/// </summary>
internal static class ScreenCapture
{
    /// <summary>Call after drawing and before EndDrawing; returns false (and logs why) when the file was not written.</summary>
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The screenshot's folder cannot be made: " + e.Message);
            return false;
        }

        // Pending batched drawing (the UI) must reach the frame buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error("The screenshot " + full + " could not be written.");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info("Screenshot saved to " + full);
        return true;
    }
}
