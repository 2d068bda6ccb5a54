/*
 * Records 3000 autoplay frames into a memory stream, parses that stream, and plays it into a
 * second game that has no autoplay, so whatever moves the iron there has to come from the
 * recording. Both games come from NewGame, which gives them the same configuration and random seed
 * but separate stores. The writer must be finished and disposed before the stream is parsed, and
 * NonClosing keeps that disposal away from the stream.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Replay;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Replays;

// A session recorded through the engine's journal and played back into a fresh scene drives the game exactly as
// the player did: the iron is where it was at every frame, and the store ends the same.
public class ReplayTests
{
    [Fact]
    public void A_recorded_autoplay_session_played_back_puts_the_iron_where_it_was_at_every_frame_and_ends_with_the_same_store()
    {
        const int Frames = 3000;
        var recordedIron = new List<Vector3>(Frames);
        var stream = new MemoryStream();
        MemoryKeyValueStore recordedStore;
        using (var writer = new ReplayWriter(new NonClosing(stream), []))
        {
            (HeadlessHost host, recordedStore) = NewGame();
            Autoplay.Attach(host.World);
            var recorder = new SessionRecorder(writer);
            recorder.Attach(host.Scene);
            for (int i = 0; i < Frames; i++)
            {
                // BeginFrame and EndFrame must enclose the frame: LastElapsed describes the frame
                // just run, so it can be handed over only afterwards.
                recorder.BeginFrame();
                host.Host.RunFrame();
                recorder.EndFrame(host.Host.LastElapsed);
                recordedIron.Add(host.World.Player.Transform.Position);
            }

            writer.Finish([]);
        }

        SessionRecording recording = ReplayReader.Parse(stream.ToArray());
        (HeadlessHost replay, MemoryKeyValueStore replayStore) = NewGame();
        var playback = new SessionPlayback(recording);
        playback.Attach(replay.Scene);
        for (int i = 0; i < Frames; i++)
        {
            replay.Host.RunFrame(playback.ApplyNext());
            Vector3 iron = replay.World.Player.Transform.Position;
            // Compared without tolerance. The loop stops at the first differing frame, since later
            // differences may only follow from it.
            if (iron != recordedIron[i])
            {
                Assert.Fail($"frame {i}: the iron is at {iron}, recorded at {recordedIron[i]}");
            }
        }

        Assert.True(playback.IsOver);
        // Shows that the recorded run got somewhere; two stores that play had never changed would
        // also be equal.
        Assert.True(recordedStore.GetInt("LEVEL1") > 1);
        Assert.Equal(recordedStore.Entries(), replayStore.Entries());
    }

    /// <summary>
    /// A new RandomSource with the same seed per call makes both games draw the same sequence;
    /// sharing one instance would let the recording use up the numbers the playback needs.
    /// </summary>
    private static (HeadlessHost Host, MemoryKeyValueStore Store) NewGame()
    {
        var store = new MemoryKeyValueStore();
        QZConfig config = QZConfigLoader.Load(TestPaths.ConfigAsset, null);
        var host = new HeadlessHost(new GameServices
        {
            Store = store,
            Resources = TestGame.SharedContent,
            Random = new RandomSource(9),
            Device = new FakeDevice(),
            Config = config,
            AdSdk = new SimulatedAdSdk(config),
        });
        return (host, store);
    }

    private sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
