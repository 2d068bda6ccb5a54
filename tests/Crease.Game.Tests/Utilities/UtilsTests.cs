/*
 * Checks the static helpers of Utils: delayed callbacks, numbered resource series, child and
 * closest-component searches, text, angle and colour conversions, and JSON wrappers. xUnit builds
 * a new instance for each case, so the constructor's log sink and the temporary folder belong to
 * one case until Dispose releases them, and log lines can be compared as whole lists. Resource
 * tests write small text files there and register a ".txt" loader that turns them into notes,
 * markers or scene templates. Delay tests step a scene by hand with a fixed frame time.
 */
using System.Numerics;
using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Quazel;

namespace Crease.Game.Tests.Utilities;

public sealed class UtilsTests : IDisposable
{
    /// <summary>
    /// A fixed frame time makes delays countable in frames: 60 steps are one second.
    /// </summary>
    private const float Step = 1f / 60f;

    private readonly CaptureSink _log = new();
    private readonly IDisposable _scope;
    /// <summary>
    /// Uniquely named, so cases running side by side don't see each other's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-utils-").FullName;

    public UtilsTests()
    {
        // Has to be open before a test calls Utils, as the tests compare the captured messages
        // from the first one on.
        _scope = Log.AddScopedSink(_log);
    }

    public void Dispose()
    {
        _scope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void DelayCallbackRunsOnceAfterTheDelayAndNeverInsideTheCall()
    {
        Scene scene = new();
        Marker owner = scene.CreateObject("owner").AddComponent<Marker>();
        List<long> runs = [];
        Utils.DelayCallback(0f, owner, () => runs.Add(scene.Clock.FrameCount));
        Utils.DelayCallback(-1f, owner, () => runs.Add(-scene.Clock.FrameCount));
        Utils.DelayCallback(1f, owner, () => runs.Add(100 + scene.Clock.FrameCount));
        // Even the zero and negative delays must wait for a step.
        Assert.Empty(runs);

        for (int i = 0; i < 120; i++)
        {
            scene.Step(Step);
        }

        // The zero and negative delays both run in frame 1, in the order they were requested,
        // giving 1 and -1. The one-second delay runs in frame 60, giving 100 + 60 = 160. Stepping
        // on to frame 120 shows that none of them repeats.
        Assert.Equal([1, -1, 160], runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DelayCallbackIsCancelledWithItsOwner(bool destroy)
    {
        Scene scene = new();
        SceneObject obj = scene.CreateObject("owner");
        Marker owner = obj.AddComponent<Marker>();
        bool ran = false;
        Utils.DelayCallback(0.5f, owner, () => ran = true);
        // One frame passes first, so the owner goes away while the half-second delay is already
        // running.
        scene.Step(Step);
        if (destroy)
        {
            obj.Destroy();
        }
        else
        {
            obj.SetActive(false);
        }

        for (int i = 0; i < 60; i++)
        {
            scene.Step(Step);
        }

        // An owner that was merely switched off comes back for another second, which tells a
        // cancelled callback from one that was paused and would resume.
        if (!destroy)
        {
            obj.SetActive(true);
            for (int i = 0; i < 60; i++)
            {
                scene.Step(Step);
            }
        }

        Assert.False(ran);
    }

    [Fact]
    public void ANumberedSeriesEndsAtTheFirstGapAndLogsItsCount()
    {
        // Map2 is left out on purpose: the series must stop there although Map3 exists.
        Resources resources = TextResources("Map0", "Map1", "Map3");
        Note[] maps = Utils.LoadResourcesAsset<Note>(resources, "Maps/Map");
        // Each file holds its own name, so the texts show which files were loaded and in what
        // order.
        Assert.Equal(["Map0", "Map1"], Array.ConvertAll(maps, n => n.Text));

        // A folder that does not exist gives an empty array, not an exception, and logs a count
        // without a gap message.
        Note[] none = Utils.LoadResourcesAsset<Note>(resources, "Missing/Thing");
        Assert.Empty(none);

        // The file after the gap is left out, and said so.
        Assert.Equal(
            [
                "[Maps/Map] " + Path.Combine(_folder, "Maps", "Map2.txt") + " is missing, so the series ends before it and leaves out Map3.txt",
                "[Maps/Map] : 2 Note load !",
                "[Missing/Thing] : 0 Note load !",
            ],
            _log.Messages);
    }

    [Fact]
    public void AComponentSeriesLogsItsOwnLine()
    {
        var resources = new Resources(_folder);
        Directory.CreateDirectory(Path.Combine(_folder, "Cells"));
        File.WriteAllText(Path.Combine(_folder, "Cells", "Cell0.txt"), "");
        Scene scene = new();
        // This loader makes the component directly and ignores the file's content, which is why
        // Cell0.txt can be empty.
        resources.Register(".txt", _ => scene.CreateObject("cell").AddComponent<Marker>());

        Marker[] cells = Utils.LoadResourcesComponent<Marker>(resources, "Cells/Cell");
        Assert.Single(cells);
        // The component loader's line starts with a fixed label where the asset loader puts the
        // series path.
        Assert.Equal(["Load Resources Mono : 1 Marker load !"], _log.Messages);
    }

    // Templates whose root carries the component, with no loader for the component itself: the series runs up to the
    // first missing file or root without it, its components sit on roots that are built once and kept inactive.
    [Theory]
    [InlineData(new[] { "marker", "marker", "plain", "marker" }, 2)]
    [InlineData(new[] { "marker", "marker", "marker" }, 3)]
    [InlineData(new[] { "plain", "marker" }, 0)]
    [InlineData(new string[0], 0)]
    public void AComponentSeriesLoadsTheTemplatesWhoseRootCarriesIt(string[] roots, int count)
    {
        var resources = new Resources(_folder);
        Directory.CreateDirectory(Path.Combine(_folder, "Cells"));
        for (int i = 0; i < roots.Length; i++)
        {
            File.WriteAllText(Path.Combine(_folder, "Cells", $"Cell{i}.txt"), roots[i]);
        }

        // Registers a loader for templates and none for Marker, so the components can only come
        // from built roots. The file's text decides whether its root carries one.
        resources.Register<SceneTemplate>(".txt", file =>
        {
            bool marker = File.ReadAllText(file) == "marker";
            return SceneTemplate.FromFactory(Path.GetFileNameWithoutExtension(file), (scene, parent) =>
            {
                SceneObject root = scene.CreateObject("cell", parent);
                // Every root gets a child with a Marker, "plain" ones too, so a search that looked
                // below the root would accept a root it must refuse.
                scene.CreateObject("child", root.Transform).AddComponent<Marker>();
                if (marker)
                {
                    root.AddComponent<Marker>();
                }

                return root;
            });
        });
        Scene scene = new();

        Marker[] cells = Utils.LoadResourcesComponent<Marker>(resources, "Cells/Cell", scene);
        // For marker, marker, plain, marker the count is 2: the plain root at index 2 ends the
        // series and the last marker is not reached.
        Assert.Equal(count, cells.Length);
        // The name proves that the component sits on the root and not on the "child" object below
        // it.
        Assert.All(cells, c => Assert.Equal("cell", c.SceneObject.Name));
        Assert.All(cells, c => Assert.False(c.SceneObject.ActiveInHierarchy));
        Assert.Equal(["Load Resources Mono : " + count + " Marker load !"], _log.Messages);

        // A series that is not there at all: an empty array and its line.
        Assert.Empty(Utils.LoadResourcesComponent<Marker>(resources, "Missing/Cell", scene));
        // The sink still holds the first series' line, so only the last message is compared.
        Assert.Equal("Load Resources Mono : 0 Marker load !", _log.Messages[^1]);
    }

    [Fact]
    public void TheGamesObstacleSeriesLoadsAsComponents()
    {
        Scene scene = new();
        SceneTemplate[] templates = TestGame.SharedContent.LoadSeries<SceneTemplate>("Obstacles/Obstacle");
        Obstacle[] obstacles = Utils.LoadResourcesComponent<Obstacle>(TestGame.SharedContent, "Obstacles/Obstacle", scene);
        Assert.NotEmpty(obstacles);
        // A root without an Obstacle would end the component series early, so equal lengths mean
        // that each template in the series carries one on its root.
        Assert.Equal(templates.Length, obstacles.Length);
    }

    [Fact]
    public void GetChildObjectByNameSearchesDirectChildrenOnlyAndExactly()
    {
        Scene scene = new();
        SceneObject root = scene.CreateObject("root");
        SceneObject points = scene.CreateObject("Points", root.Transform);
        // A second child of the same name, to show that the first one created is returned.
        scene.CreateObject("Points", root.Transform);
        scene.CreateObject("Deep", points.Transform);

        Assert.Same(points, Utils.GetChildObjectByName(root, "Points"));
        Assert.Null(Utils.GetChildObjectByName(root, "points"));
        Assert.Null(Utils.GetChildObjectByName(root, "Deep"));
        Assert.Null(Utils.GetChildObjectByName(root, "root"));
    }

    [Fact]
    public void ApplyToAllChildWalksDescendantsDepthFirstWithoutTheParent()
    {
        Scene scene = new();
        SceneObject root = scene.CreateObject("root");
        SceneObject a = scene.CreateObject("a", root.Transform);
        scene.CreateObject("a1", a.Transform);
        // Inactive, yet it must still be visited.
        scene.CreateObject("a2", a.Transform, active: false);
        scene.CreateObject("b", root.Transform);

        List<string> visited = [];
        Utils.ApplyToAllChild(root.Transform, t => visited.Add(t.SceneObject.Name));
        // A parent comes before its own children, and the whole branch under "a" is finished
        // before "b".
        Assert.Equal(["a", "a1", "a2", "b"], visited);

        visited.Clear();
        Utils.ApplyToAllChild(scene.CreateObject("leaf").Transform, t => visited.Add(t.SceneObject.Name));
        Assert.Empty(visited);
    }

    [Fact]
    public void GetClosestComponentPrefersTheEarlierOnTiesAndAsksOnlyAboutNearerOnes()
    {
        Scene scene = new();
        Marker Place(float x)
        {
            Marker m = scene.CreateObject("m").AddComponent<Marker>();
            m.Transform.Position = new Vector3(x, 0f, 0f);
            return m;
        }

        Marker far = Place(3f);
        Marker left = Place(-1f);
        Marker right = Place(1f);
        Marker farther = Place(5f);
        Marker[] all = [far, left, right, farther];

        // left and right are both at distance 1, so the tie goes to the one earlier in the array.
        Assert.Same(left, Utils.GetClosestComponent(all, Vector3.Zero));

        List<Marker> asked = [];
        Marker? best = Utils.GetClosestComponent(all, Vector3.Zero, m =>
        {
            asked.Add(m);
            return m != left;
        });
        Assert.Same(right, best);
        // far is asked first and accepted at distance 3. left is nearer but refused, which must
        // not tighten the limit, or right at the same distance 1 would not be asked. farther, at
        // 5, is no nearer than the best so far and is skipped without a question.
        Assert.Equal([far, left, right], asked);

        // Null is the answer both when the filter refuses every candidate and when there are none.
        Assert.Null(Utils.GetClosestComponent(all, Vector3.Zero, _ => false));
        Assert.Null(Utils.GetClosestComponent(Array.Empty<Marker>(), Vector3.Zero));
    }

    /// <summary>
    /// 59.99 stays at 59 seconds because the fraction is cut, not rounded. 3725.9 is 62 minutes
    /// (3720 seconds) and 5 seconds, with no hours split off.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(3725.9f, "62:05")]
    [InlineData(6000f, "100:00")]
    public void FormatTimeCutsTheFractionAndDoesNotCapMinutes(float time, string expected) =>
        Assert.Equal(expected, Utils.FormatTime(time));

    /// <summary>
    /// Yaw is counted from +Z towards +X, so (1, 0, 1) gives 45, and negative results wrap: -90
    /// becomes 270. The last row is the rounding trap: adding 360 to a tiny negative angle gives
    /// exactly 360 in a float, where 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(-1f, 0f, 1f, 315f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(-1e-9f, 0f, 1f, 0f)]
    public void GetAngleByDirectionIsTheYawInZeroTo360(float x, float y, float z, float expected)
    {
        float angle = Utils.GetAngleByDirection(new Vector3(x, y, z));
        Assert.Equal(expected, angle, 3);
        // The upper bound keeps out 360 itself, which would be a second name for 0.
        Assert.InRange(angle, 0f, 359.9999f);
    }

    [Fact]
    public void StringToColorParsesHtmlAndGivesTransparentBlackOtherwise()
    {
        Assert.Equal(new Color(0x5E / 255f, 0x95 / 255f, 0xFD / 255f, 1f), Utils.StringToColor("#5E95FD"));
        // Five hex digits are no valid colour; like the empty text below, they give the clear
        // colour instead of an exception.
        Assert.Equal(Color.Clear, Utils.StringToColor("#5E95F"));
        Assert.Equal(Color.Clear, Utils.StringToColor(""));
    }

    [Fact]
    public void ModifyAlphaReplacesOnlyTheAlpha() =>
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), Utils.ModifyAlpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.5f));

    [Fact]
    public void GetColorCamLevelDrawsEachOfTheFourColours()
    {
        // A fixed seed makes the 200 draws the same on each run.
        var random = new RandomSource(7);
        HashSet<Color> seen = [];
        for (int i = 0; i < 200; i++)
        {
            seen.Add(Utils.GetColorCamLevel(random));
        }

        // Set equality fails both when a listed colour is never drawn and when an unlisted one
        // appears.
        Assert.Equal(new HashSet<Color>(Array.ConvertAll(Utils.COLORS_CAM, Utils.StringToColor)), seen);
        // Text that failed to parse would have become transparent black, so full alpha shows that
        // the listed colours are readable.
        Assert.All(seen, c => Assert.Equal(1f, c.a));
    }

    [Fact]
    public void JsonHelpersReadTheWrappers()
    {
        Assert.Empty(Utils.JsonToArray<Record>("[]"));
        Record[] records = Utils.JsonToArray<Record>("""[{"name":"a","value":1},{"name":"b","value":2}]""");
        Assert.Equal(["a", "b"], Array.ConvertAll(records, r => r.name));

        // The helper returns what is under "data" and drops the "date" beside it.
        Record one = Utils.JsonToObjectWithData<Record>("""{"data":{"name":"c","value":3},"date":12}""");
        Assert.Equal(("c", 3), (one.name, one.value));

        Assert.Equal(4, Utils.JsonToObject<Record>("""{"value":4,"extra":true}""").value);
        // Just the outer "data" is unwrapped; the inner one belongs to the requested type, so it
        // is still read through its own field.
        Assert.Equal(5, Utils.JsonToObjectWithData<Quazel.GameUtils.ObjectJson<Record>>("""{"data":{"data":{"value":5}}}""").data.value);
    }

    /// <summary>
    /// "null" and "[]" are valid JSON but no objects, and must fail like broken text. ThrowsAny
    /// also accepts exceptions derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    public void JsonToObjectWithDataRejectsTextThatIsNoObject(string text) =>
        Assert.ThrowsAny<JsonException>(() => Utils.JsonToObjectWithData<Record>(text));

    // An object without "data" reads as the record's defaults, as the reader fills any absent field.
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"date\":1}")]
    [InlineData("{\"data\":null}")]
    [InlineData("{\"data\":{}}")]
    public void JsonToObjectWithDataOfAnObjectWithoutDataGivesTheDefaultRecord(string text)
    {
        Record record = Utils.JsonToObjectWithData<Record>(text);
        // These are the values a new Record starts with, and a null "data" must give them as well.
        Assert.Equal(("", 0), (record.name, record.value));
        // Just "{}" and the text with "date" get here. They have no "data" at all, so a number or
        // a string can be asked for too, and the string comes back empty, not null.
        if (!text.Contains("data", StringComparison.Ordinal))
        {
            Assert.Equal(0, Utils.JsonToObjectWithData<int>(text));
            Assert.Equal("", Utils.JsonToObjectWithData<string>(text));
        }
    }

    /// <summary>
    /// "{}" is refused here although JsonToObjectWithData accepts it, because the outermost value
    /// has to be an array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{}")]
    public void JsonToArrayRejectsTextThatIsNoArray(string text) =>
        Assert.ThrowsAny<JsonException>(() => Utils.JsonToArray<Record>(text));

    /// <summary>
    /// Writes one file per name under Maps, with the name as its content, and registers a loader
    /// that wraps that text in a Note.
    /// </summary>
    private Resources TextResources(params string[] maps)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Maps"));
        foreach (string map in maps)
        {
            File.WriteAllText(Path.Combine(_folder, "Maps", map + ".txt"), map);
        }

        var resources = new Resources(_folder);
        resources.Register(".txt", path => new Note(File.ReadAllText(path)));
        return resources;
    }

    /// <summary>
    /// The lower-case public fields match the keys in the JSON texts above, and their initial
    /// values are what absent keys leave behind.
    /// </summary>
    public sealed class Record
    {
        public string name = "";
        public int value;
    }

    /// <summary>
    /// An empty component, used as a callback owner and as something to load, find and measure
    /// distances to.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private sealed record Note(string Text);
}
