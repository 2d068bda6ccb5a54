
/*
 * Pins down when a Scene calls the hooks of its components and what its queries return. Most tests
 * give Recorder components a common journal list, advance frames with Step, and compare the
 * journal with an exact sequence. A component on an active object logs Awake and OnEnable on being
 * added, or when an enclosing batch ends; Start waits for a Step, and destruction completes at the
 * end of one. Tests clear or slice the journal to look at a single stretch of it.
 */
namespace Crease.Engine.Tests.Core;

public class LifecycleTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void HooksRunInContractOrderAcrossFrames()
    {
        Scene scene = new();
        List<string> journal = [];
        SceneObject obj = scene.CreateObject("a");
        obj.AddComponent(new Recorder { Journal = journal, Label = "a" });

        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        scene.Step(Step);
        scene.Step(Step);
        // Start appears once, ahead of the first Update; the second step adds only the two update
        // hooks.
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"],
            journal);

        obj.Destroy();
        // Destroy logs nothing by itself: two wake hooks, one Start and two pairs of updates still
        // make seven.
        Assert.Equal(7, journal.Count);
        scene.Step(Step);
        // The object gets a full last frame before its teardown hooks. The slice drops the seven
        // entries already checked.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal[7..]);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void UpdatesRunInCreationOrderAndLateUpdatesAfterAllUpdates()
    {
        Scene scene = new();
        List<string> journal = [];
        SceneObject parent = scene.CreateObject("p");
        SceneObject child = scene.CreateObject("c", parent.Transform);
        // The child's component is added first, so "c" before "p" shows that creation order of
        // components decides, not the hierarchy.
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        parent.AddComponent(new Recorder { Journal = journal, Label = "p" });
        scene.Step(Step);
        // Removes the wake and start entries, leaving a plain frame to compare.
        journal.Clear();
        scene.Step(Step);
        Assert.Equal(["c.Update", "p.Update", "c.LateUpdate", "p.LateUpdate"], journal);
    }

    [Fact]
    public void ComponentCreatedDuringAFrameStartsInTheNextFrame()
    {
        Scene scene = new();
        List<string> journal = [];
        SceneObject obj = scene.CreateObject("a");
        bool spawned = false;
        obj.AddComponent(new Recorder
        {
            Journal = journal,
            Label = "a",
            OnUpdate = r =>
            {
                // Without the flag, each frame would add another "b".
                if (!spawned)
                {
                    spawned = true;
                    r.SceneObject.AddComponent(new Recorder { Journal = journal, Label = "b" });
                }
            },
        });
        scene.Step(Step);
        // The new component wakes in the middle of a's Update, but gets neither Start nor
        // LateUpdate in this frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], journal);
        journal.Clear();
        scene.Step(Step);
        // b.Start precedes even a.Update, so pending starts run before the frame's updates.
        Assert.Equal(["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);
    }

    [Fact]
    public void InactiveObjectWakesAtFirstActivationAndDisablesOnDeactivation()
    {
        Scene scene = new();
        List<string> journal = [];
        SceneObject parent = scene.CreateObject("p", active: false);
        SceneObject child = scene.CreateObject("c", parent.Transform);
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        scene.Step(Step);
        Assert.Empty(journal);
        // ActiveSelf is the object's own flag; ActiveInHierarchy also depends on the parent, which
        // is inactive here.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
        scene.Step(Step);
        parent.SetActive(false);
        parent.SetActive(true);
        // Switching the parent off and on repeats only OnDisable and OnEnable; Awake and Start are
        // not run again.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable"], journal);
    }

    [Fact]
    public void DisabledComponentSkipsUpdatesButStillWakes()
    {
        Scene scene = new();
        List<string> journal = [];
        SceneObject obj = scene.CreateObject("a");
        Recorder r = obj.AddComponent(new Recorder { Journal = journal, Label = "a" });
        r.Enabled = false;
        scene.Step(Step);
        // Disabling logs OnDisable at once, and the step that follows adds nothing, not even
        // Start.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);
        r.Enabled = true;
        scene.Step(Step);
        // Start was held back until the component was enabled. The slice skips the three entries
        // checked above.
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal[3..]);
    }

    [Fact]
    public void BatchWakesTheWholeTreeOnceItExists()
    {
        Scene scene = new();
        List<string> journal = [];
        Recorder? sawChild = null;
        // Waking is put off until the batch is disposed, so the order of construction inside it
        // does not matter to Awake.
        using (scene.Batch())
        {
            SceneObject root = scene.CreateObject("root");
            // Its Awake asks for child 0, which is created only further down. Waking at once would
            // run this lookup before the child exists.
            root.AddComponent(new Recorder
            {
                Journal = journal,
                Label = "root",
                OnAwake = r => sawChild = r.Transform.GetChild(0).SceneObject.GetComponent<Recorder>(),
            });
            SceneObject child = scene.CreateObject("child", root.Transform);
            child.AddComponent(new Recorder { Journal = journal, Label = "child" });
            Assert.Empty(journal);
        }

        // Hooks run object by object: the root finishes both before the child begins.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], journal);
        Assert.NotNull(sawChild);
    }

    [Fact]
    public void DestroyedObjectIsFoundUntilTheEndOfTheFrame()
    {
        Scene scene = new();
        SceneObject parent = scene.CreateObject("p");
        SceneObject child = scene.CreateObject("c", parent.Transform);
        Recorder childRecorder = child.AddComponent(new Recorder());
        bool foundDuringFrame = false;
        parent.AddComponent(new Recorder
        {
            OnUpdate = r =>
            {
                // Destroy comes first on purpose, so the lookups on the next line run against an
                // object already marked for removal.
                r.SceneObject.Destroy();
                foundDuringFrame = r.SceneObject.GetComponentInChildren<Recorder>() is not null && scene.FindAll<Recorder>().Contains(childRecorder);
            },
        });
        scene.Step(Step);
        scene.Step(Step);
        Assert.True(foundDuringFrame);
        Assert.True(child.IsDestroyed);
        Assert.True(childRecorder.IsDestroyed);
        // Destroying the parent took the child along. Inactive objects are included to show that
        // the component is gone, not merely hidden.
        Assert.Empty(scene.FindAll<Recorder>(includeInactive: true));
        Assert.Empty(scene.Components);
    }

    [Fact]
    public void HookExceptionsGoToTheHandlerAndTheFrameGoesOn()
    {
        Scene scene = new();
        List<Exception> errors = [];
        scene.ExceptionHandler = errors.Add;
        List<string> journal = [];
        // Created before "good", so its exception comes up before the other component's turn in
        // the same frame.
        scene.CreateObject("bad").AddComponent(new Recorder { OnUpdate = _ => throw new InvalidOperationException("boom") });
        scene.CreateObject("good").AddComponent(new Recorder { Journal = journal, Label = "g" });
        scene.Step(Step);
        // One step gives one error, since only Update throws.
        Assert.Single(errors);
        Assert.Contains("g.LateUpdate", journal);
    }

    [Fact]
    public void ComponentQueriesRespectActivityAndSceneOrder()
    {
        Scene scene = new();
        SceneObject a = scene.CreateObject("a");
        // b comes before c in the scene but is inactive, so the default search passes over it to
        // c, while includeInactive returns b first.
        SceneObject b = scene.CreateObject("b", a.Transform, active: false);
        SceneObject c = scene.CreateObject("c", a.Transform);
        Recorder rb = b.AddComponent(new Recorder { Label = "b" });
        Recorder rc = c.AddComponent(new Recorder { Label = "c" });
        Assert.Same(rc, a.GetComponentInChildren<Recorder>());
        Assert.Same(rb, a.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal([rb, rc], a.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Equal([rc], scene.FindAll<Recorder>());
        // The upward search starts at the component's own object, so rc finds itself.
        Assert.Same(rc, rc.GetComponentInParent<Recorder>());
    }
}
