/*
 * Damages valid JSON at random and checks that the ad reader, the general Json reader and the
 * configuration loader end in a result or in their own kind of refusal. Mutate derives a text from
 * a valid one, Record turns an escaping exception into a value to test, and Case describes a
 * failing text. One Random runs through all iterations of a test case, so iteration 40 can only be
 * replayed by running 0 to 39 first with the same seed. The remaining tests feed fixed texts:
 * wrong shapes, broken surrogate pairs and deep nesting.
 */
using System.Text;
using System.Text.Json;
using Crease.Engine.Diagnostics;
using Crease.Engine.Serialization;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

// Random and mutated text fed to the JSON readers that take input from outside: the game service's ad reply and
// the configuration files. Each reads the text or refuses it with its own error and a message; nothing else
// escapes. The seeds are fixed, so a failure names a case to replay.
public sealed class JsonFuzzTests : IDisposable
{
    private const int Iterations = 2000;

    private const string AdReply = """
        {"data":{"game_key":"5e0c1a","game_id":12,"video_id":3,"device_id":7,"link":"https://example.com/app?id=1","video":"https://example.com/clip.mp4","name":"Fold"}}
        """;

    // Characters that make JSON's structure, so mutations reach past the first token.
    private const string Alphabet = "{}[]:,\"\\ 0123456789-+.eEtrufalsn\u00e9\u2028\ud83d\ude00\u0000\n";

    private readonly CaptureSink _log = new();
    private readonly IDisposable _scope;
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-jsonfuzz-").FullName;

    public JsonFuzzTests()
    {
        _scope = Log.AddScopedSink(_log);
    }

    public void Dispose()
    {
        _scope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AMutatedAdReplyIsAValidRecordOrNullWithAWarning(int seed)
    {
        // The undamaged reply must be accepted, or the loop could pass on refusals alone.
        Assert.NotNull(UtilsAds.Read(AdReply));
        var random = new Random(seed);
        for (int i = 0; i < Iterations; i++)
        {
            string body = Mutate(random, AdReply);
            // Cleared in each round, so the warning counted below belongs to this body.
            _log.Clear();
            AdJson? ad;
            try
            {
                ad = UtilsAds.Read(body);
            }
            catch (Exception e)
            {
                Assert.Fail(Case(seed, i, body) + ": " + e);
                // Assert.Fail throws, but the compiler still needs ad to be assigned on every path
                // that leads past the catch.
                return;
            }

            if (ad is null)
            {
                Assert.True(_log.Lines.Count == 1 && _log.Lines[0].Level == LogLevel.Warning, Case(seed, i, body));
                continue;
            }

            // A mutation may leave the reply valid, for instance by changing a digit of game_id,
            // so a record is a legal outcome. Its strings must then be present and its video a
            // usable web address.
            Assert.True(ad.game_key is not null && ad.link is not null && ad.name is not null, Case(seed, i, body));
            Assert.True(WebAddress.TryNormalize(ad.video, out _), Case(seed, i, body));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void MutatedJsonIsReadOrRefusedWithAJsonExceptionNamingWhere(int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < Iterations; i++)
        {
            string text = Mutate(random, AdReply);
            Exception? fault = Record(() => Json.FromJson<ObjectJson<AdJson>>(text));
            if (fault is JsonException json)
            {
                Assert.Matches("^line [0-9]+, column [0-9]+: .", json.Message);
            }
            else if (fault is not null)
            {
                Assert.Fail(Case(seed, i, text) + ": " + fault);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AMutatedConfigurationIsLoadedOrRefusedWithAConfigExceptionNamingTheFile(int seed)
    {
        string shipped = File.ReadAllText(TestPaths.ConfigAsset);
        string asset = Path.Combine(_folder, "asset.json");
        string overlay = Path.Combine(_folder, "overlay.json");
        var random = new Random(seed);
        for (int i = 0; i < Iterations / 4; i++)
        {
            // Half the runs damage the shipped file, half a user's file laid over a sound one.
            bool damageOverlay = i % 2 == 1;
            string text = Mutate(random, damageOverlay ? "{ \"isDevMode\": true, \"gameQzId\": \"c7e4a19b53d2\" }" : shipped);
            // Encoding.UTF8 writes half a surrogate pair as U+FFFD, as any editor would.
            File.WriteAllBytes(asset, Encoding.UTF8.GetBytes(damageOverlay ? shipped : text));
            File.WriteAllBytes(overlay, Encoding.UTF8.GetBytes(text));
            // The overlay is written in both cases but passed only when it is the damaged file;
            // null loads the asset alone.
            Exception? fault = Record(() => QZConfigLoader.Load(asset, damageOverlay ? overlay : null));
            if (fault is ConfigException config)
            {
                // The error has to blame the damaged file and not the sound one beside it.
                Assert.Equal(damageOverlay ? overlay : asset, config.FilePath);
                Assert.False(string.IsNullOrWhiteSpace(config.Reason), Case(seed, i, text));
            }
            else if (fault is not null)
            {
                Assert.Fail(Case(seed, i, text) + ": " + fault);
            }
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"data\":null}")]
    [InlineData("{\"data\":[]}")]
    [InlineData("{\"data\":{\"video\":null}}")]
    [InlineData("{\"data\":{\"game_id\":1e400,\"video\":\"https://example.com/c.mp4\"}}")]
    [InlineData("{\"data\":{\"game_id\":99999999999,\"video\":\"https://example.com/c.mp4\"}}")]
    [InlineData("{\"data\":{\"link\":{},\"video\":\"https://example.com/c.mp4\"}}")]
    [InlineData("{\"data\":{\"video\":\"file:///etc/passwd\"}}")]
    public void AReplyOfTheWrongShapeIsNoRecord(string body)
    {
        Assert.Null(UtilsAds.Read(body));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void HalfASurrogatePairIsRefusedWithItsPlace()
    {
        // C# puts the unpaired half into the text itself, not as a JSON escape. The é before it is
        // one UTF-16 unit but two bytes in UTF-8, so a change of the unit in which columns are
        // counted would move the expected 13.
        Assert.False(Json.TryFromJson("{\"data\":\n {\"name\":\"\u00e9\ud83d\"}}", out ObjectJson<AdJson>? _, out string error));
        Assert.Equal("line 2, column 13: half of a UTF-16 surrogate pair, not a character", error);
        Assert.True(Json.TryFromJson("{\"data\":{\"name\":\"\ud83d\ude00\"}}", out ObjectJson<AdJson>? whole, out _));
        Assert.Equal("\ud83d\ude00", whole.data.name);
        // A low half without its high half is refused as well.
        Assert.Null(UtilsAds.Read("{\"data\":{\"name\":\"\udc00\"}}"));
    }

    [Fact]
    public void DeepNestingIsRefusedNotOverflowed()
    {
        // The brackets balance, so no reader can stop early on a missing one. Recursion without a
        // limit could overflow the stack, which .NET code cannot catch and which would end the
        // whole test run.
        string deep = "{\"data\":" + new string('[', 100_000) + new string(']', 100_000) + "}";
        Assert.Null(UtilsAds.Read(deep));
        string config = Path.Combine(_folder, "deep.json");
        File.WriteAllText(config, "{\"gameQzId\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
        Assert.Throws<ConfigException>(() => QZConfigLoader.Load(config, null));
    }

    private static Exception? Record(Action read)
    {
        try
        {
            read();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>
    /// The text is cut to 200 characters, so for a longer one the seed and iteration are what
    /// reproduces the case.
    /// </summary>
    private static string Case(int seed, int iteration, string text) =>
        $"seed {seed}, iteration {iteration}: {text[..Math.Min(text.Length, 200)]}";

    // Random bytes as text, a truncation, or a few characters replaced, inserted or deleted.
    private static string Mutate(Random random, string valid)
    {
        // A quarter of the calls give noise, a quarter a truncation, and the default branch takes
        // the remaining half.
        switch (random.Next(4))
        {
            case 0:
            {
                byte[] noise = new byte[random.Next(0, 200)];
                random.NextBytes(noise);
                // Invalid bytes decode to U+FFFD, so noise cannot bring in half a surrogate pair.
                return Encoding.UTF8.GetString(noise);
            }

            case 1:
                // The upper bound is exclusive, so at least the last character is lost.
                return valid[..random.Next(0, valid.Length)];
            default:
            {
                var text = new StringBuilder(valid);
                // One to five edits. The length is checked because deletions can empty the text,
                // and Next(0) would then give index 0 of nothing.
                for (int n = random.Next(1, 6); n > 0 && text.Length > 0; n--)
                {
                    int at = random.Next(text.Length);
                    // Picks one UTF-16 unit, so the emoji in Alphabet comes out a half at a time
                    // and can leave a broken pair in the text.
                    char c = Alphabet[random.Next(Alphabet.Length)];
                    switch (random.Next(3))
                    {
                        case 0:
                            text[at] = c;
                            break;
                        case 1:
                            text.Insert(at, c);
                            break;
                        default:
                            text.Remove(at, 1);
                            break;
                    }
                }

                return text.ToString();
            }
        }
    }
}
