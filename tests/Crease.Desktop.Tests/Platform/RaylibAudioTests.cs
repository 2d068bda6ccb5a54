/*
 * Checks how RaylibAudio judges whether a sound device may exist, and that Open returns null when
 * there is none. Each test passes its own variable lookup, so the process environment is neither
 * read for the answer nor changed.
 */
using Crease.Desktop.Platform;
using Crease.Engine.Diagnostics;

namespace Crease.Desktop.Tests.Platform;

public sealed class RaylibAudioTests
{
    [Fact]
    public void ASoundServersSocketOrAddressCountsAsAPossibleDevice()
    {
        string runtime = Directory.CreateTempSubdirectory("crease-runtime-").FullName;
        try
        {
            Assert.True(RaylibAudio.MayHaveSound(v => v == "PULSE_SERVER" ? "unix:/run/pulse" : null));
            Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
            // An empty plain file takes the socket's place, so the answer cannot depend on
            // connecting to a server.
            File.WriteAllText(Path.Combine(runtime, "pulse", "native"), "");
            Assert.True(RaylibAudio.MayHaveSound(v => v == "XDG_RUNTIME_DIR" ? runtime : null));
        }
        finally
        {
            Directory.Delete(runtime, recursive: true);
        }
    }

    [Fact]
    public void WithoutAnyDeviceTheGameRunsSilentAfterOneInformationLine()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd"))
        {
            // A machine with sound cards may really open one: there is nothing silent to check.
            return;
        }

        var log = new CaptureSink();
        using (Log.AddScopedSink(log))
        {
            Assert.False(RaylibAudio.MayHaveSound(_ => null));
            Assert.Null(RaylibAudio.Open(_ => null));
        }

        // The whole list is compared, so a second line from either call fails the test.
        Assert.Equal([(LogLevel.Info, "No sound device: the game runs silent.")], log.Lines);
    }
}
