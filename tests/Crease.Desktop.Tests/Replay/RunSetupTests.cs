/*
 * Writes a RunSetup through ReplaySession.Record and reads it back with ReplaySession.Open, then
 * compares the two property by property through reflection. Reflection also brings in properties
 * added later, and the first loop fails until the test gives them a value.
 */
using System.Reflection;
using Crease.Desktop.Replay;

namespace Crease.Desktop.Tests.Replay;

// What a recording's header keeps of a run: every field of the setup comes back from the file as it went in.
public sealed class RunSetupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-setup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_field_of_a_setup_survives_a_recording_s_header()
    {
        var setup = new RunSetup
        {
            Version = "9.8.7",
            ContentHash = "c0ffee",
            Seed = -12,
            Dev = true,
            Sample = "group b/ü",
            ForceMap = 6,
            ForceIron = 0,
            ForceObstacle = 3,
            ForceKey = true,
            ConfigOverlay = "{ \"rewardedLoadDelay\": 0.5 }",
            Store = [new("LEVEL1", 4L), new("NAME", "a=b c"), new("VOLUME", 0.25)],
        };
        // Holds the defaults to compare with; the three members named here get empty or zero
        // values.
        var unset = new RunSetup { Version = "", ContentHash = "", Seed = 0 };
        PropertyInfo[] fields = typeof(RunSetup).GetProperties(BindingFlags.Public | BindingFlags.Instance);

        // A field added to the setup but left at its default here would pass unseen.
        foreach (PropertyInfo field in fields)
        {
            // The store is judged by its count; any other value must differ from the default, so
            // ForceIron = 0 counts as set only if its default is not 0.
            bool isSet = field.Name == "Store" ? setup.Store.Count > 0 : !Equals(field.GetValue(setup), field.GetValue(unset));
            Assert.True(isSet, field.Name + " is set in this test");
        }

        string path = Path.Combine(_folder, "setup.replay");
        // The block closes the recording before the same path is opened for reading.
        using (ReplaySession recording = ReplaySession.Record(path, setup))
        {
            recording.Finish(serviceUsed: false, setup.Store);
        }

        using ReplaySession replay = ReplaySession.Open(path, setup.Version, setup.ContentHash, out RunSetup read);

        foreach (PropertyInfo field in fields.Where(f => f.Name != "Store"))
        {
            Assert.True(Equals(field.GetValue(setup), field.GetValue(read)), field.Name + ": " + field.GetValue(read));
        }

        // Compared entry by entry, in order, and therefore left out of the loop above.
        Assert.Equal(setup.Store, read.Store);
    }
}
