using System.Reflection;
using Crease.Engine.Diagnostics;
using Crease.Engine.Files;
using Quazel.GameUtils;

namespace Crease.Desktop;

/// <summary>
/// The desktop as the game's device. Its unique identifier is a random one made at the first launch and kept
/// in the data folder's "device-id" file; no hardware serial is read.
/// </summary>
internal sealed class DesktopDevice : IDevice
{
    public const string FileName = "device-id";

    // An identifier is at most 64 characters; a file far larger is not one.
    private const int MaxBytes = 4096;

    private DesktopDevice(string id, bool developmentBuild)
    {
        DeviceUniqueIdentifier = id;
        IsDevelopmentBuild = developmentBuild;
    }

    public string DeviceUniqueIdentifier { get; }

    public bool IsDevelopmentBuild { get; }

    // The desktop plays the Android player's part: no A/B sample is drawn at the first launch.
    public RuntimePlatform Platform => RuntimePlatform.Android;

    // The host reads the wall clock; the game asks the device for it (days between rating prompts).
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    // The executable's version, without the build metadata ("1.0.0", not "1.0.0+3f2c…").
    public string AppVersion => Version;

    /// <summary>The executable's version, as <see cref="AppVersion"/> gives it.</summary>
    public static string Version { get; } = ReadVersion();

    // A desktop has no advertising identifier: nothing is asked, nothing is stored.
    public bool RequestAdvertisingIdentifier(Action<string, bool, string> answer) => false;

    /// <summary>
    /// Reads the identifier of <paramref name="dataFolder"/>, making and storing a new one when there is none. A
    /// damaged one (not an identifier, too large, not a regular file) is made anew with a warning: nothing else
    /// depends on it.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read or written.</exception>
    public static DesktopDevice Open(string dataFolder, bool developmentBuild)
    {
        string file = Path.Combine(dataFolder, FileName);
        if (RegularFile.KindOf(file) == FileKind.Directory)
        {
            // A new identifier could not be put in its place either.
            throw new IOException(file + " is " + RegularFile.NotRegular(FileKind.Directory).Message);
        }

        string id = "";
        try
        {
            id = RegularFile.ReadAllText(file, MaxBytes).Trim();
            if (!IsIdentifier(id))
            {
                Log.Warning("The device id in " + file + " is not an identifier; a new one is made.");
            }
        }
        catch (FileNotFoundException)
        {
            // The first launch.
        }
        catch (FileRefusedException e)
        {
            Log.Warning("The device id " + file + " is " + e.Message + "; a new one is made.");
        }

        if (!IsIdentifier(id))
        {
            id = Guid.NewGuid().ToString("N");

            // Whatever was left at the temporary name (a pipe would hold the write for ever) goes first.
            string temporary = file + ".tmp";
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(id + "\n");
            }

            File.Move(temporary, file, overwrite: true);
        }

        return new DesktopDevice(id, developmentBuild);
    }

    private static string ReadVersion()
    {
        string? version = typeof(DesktopDevice).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
        {
            return typeof(DesktopDevice).Assembly.GetName().Version?.ToString(3) ?? "";
        }

        int metadata = version.IndexOf('+', StringComparison.Ordinal);
        return metadata < 0 ? version : version[..metadata];
    }

    // A file that was emptied or edited by hand gets a fresh identifier rather than a broken one.
    private static bool IsIdentifier(string id)
    {
        if (id.Length is < 8 or > 64)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}
