/*
 * Tests the order and timing of component hooks, and how objects are activated, destroyed and
 * built from templates. A Recorder component adds a word to its Calls list whenever one of its
 * hooks runs, and the tests step a TestHost and compare that list with the expected sequence.
 * Frame times are chosen to give a known number of physics steps, and some tests clear the list
 * first to leave out the start-up calls.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Calls is in the order the hooks ran, so comparing the list checks order and count together.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnCreated() => Calls.Add("created");

        protected internal override void OnEnabled() => Calls.Add("enabled");

        protected internal override void OnDisabled() => Calls.Add("disabled");

        protected internal override void OnFirstFrame() => Calls.Add("first");

        protected internal override void OnPhysicsStep() => Calls.Add("physics");

        protected internal override void OnFrame() => Calls.Add("frame");

        protected internal override void OnLateFrame() => Calls.Add("late");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void HooksRunInFrameOrderWithPhysicsBeforeTheFrameStep()
    {
        // 0.05 s frames give two physics steps of 0.02 s in the first frame.
        using var host = TestHost.Create(0.05f);
        var r = host.Engine.CreateObject("a").AddComponent<Recorder>();
        host.Step();

        // 0.05 / 0.02 is 2.5, so two whole physics steps run. Both come after the first-frame hook
        // and before the frame hook.
        Assert.Equal(["created", "enabled", "first", "physics", "physics", "frame", "late"], r.Calls);
    }

    [Fact]
    public void NoPhysicsStepsWhileTimeScaleIsZeroAndLongFramesAreBounded()
    {
        using var host = TestHost.Create(1f / 60f);
        var r = host.Engine.CreateObject("a").AddComponent<Recorder>();
        host.Engine.Time.TimeScale = 0f;
        host.Step(30);
        Assert.DoesNotContain("physics", r.Calls);
        // A zero TimeScale stops physics alone; the frame hook still runs once in each of the 30
        // frames.
        Assert.Equal(30, r.Calls.Count(c => c == "frame"));

        host.Engine.Time.TimeScale = 1f;
        r.Calls.Clear();
        // Five seconds would need 250 steps of 0.02 s. The cap keeps one long frame from setting
        // off that many.
        host.FrameTime = 5f;
        host.Step();
        Assert.Equal(host.Engine.Time.MaxPhysicsStepsPerFrame, r.Calls.Count(c => c == "physics"));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesThem()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        // Drops the start-up calls, so the list below holds just what deactivating and
        // reactivating cause.
        r.Calls.Clear();

        parent.SetActive(false);
        // A child's own flag stays set when its parent is switched off; only its state in the
        // hierarchy changes. That is why it comes back without being activated itself.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();

        // The step taken while inactive adds no frame, and "first" does not come a second time on
        // reactivation. Physics is filtered out because its count depends on the frame time.
        Assert.Equal(["disabled", "enabled", "frame", "late"], r.Calls.Where(c => c != "physics"));
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        using var host = TestHost.Create();
        var o = host.Engine.CreateObject("later");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        host.Step(3);
        // Even the created hook is put off, so a component must not count on it having run while
        // its object has never been active.
        Assert.Empty(r.Calls);

        o.SetActive(true);
        host.Step();
        Assert.Equal(["created", "enabled", "first", "physics", "frame", "late"], r.Calls);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrame()
    {
        // 0.03 s holds one physics step of 0.02 s, which gives the single "physics" in the
        // expected list.
        using var host = TestHost.Create(0.03f);
        var e = host.Engine;
        var victim = e.CreateObject("victim");
        var r = victim.AddComponent<Recorder>();
        var killer = e.CreateObject("killer").AddComponent<Killer>();
        killer.Target = victim;
        host.Step();

        // The victim still ran its late step in the frame it was destroyed in.
        Assert.Equal(["created", "enabled", "first", "physics", "frame", "late", "disabled", "destroyed"], r.Calls);
        Assert.True(victim.IsDestroyed);
        Assert.Null(e.Find("victim"));
    }

    /// <summary>
    /// Asks for the destroy in the middle of the frame, from another object's frame hook, so there
    /// is still a late step left for the victim to run.
    /// </summary>
    private sealed class Killer : Component
    {
        public SceneObject? Target { get; set; }

        protected internal override void OnFrame() => Target?.Destroy();
    }

    [Fact]
    public void TemplateMakesFreshCopiesWithChildren()
    {
        using var host = TestHost.Create();
        var template = new ObjectTemplate("car", o =>
        {
            o.Tag = "Traffic";
            o.AddComponent<Recorder>();
            // The child is made inside the builder and parented to the new root, so every run of
            // the builder yields a wheel of its own.
            o.Engine.CreateObject("wheel", o.Transform).AddComponent<Recorder>();
        });
        var a = host.Engine.Instantiate(template, new System.Numerics.Vector3(1, 0, 2), System.Numerics.Quaternion.Identity);
        var b = host.Engine.Instantiate(template);
        host.Step();

        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), a.Transform.Position);
        Assert.Equal("wheel", b.Transform.GetChild(0).SceneObject.Name);
        Assert.NotNull(b.Transform.Find("wheel"));
        var tagged = new List<SceneObject>();
        host.Engine.FindObjectsWithTag("Traffic", tagged);
        // One root per copy makes two; the wheels do not take on their parent's tag.
        Assert.Equal(2, tagged.Count);
        // Index 2 follows "created" and "enabled", so copies go through the normal start-up hooks.
        Assert.Equal("first", a.GetComponentInChildren<Recorder>()!.Calls[2]);
    }
}
