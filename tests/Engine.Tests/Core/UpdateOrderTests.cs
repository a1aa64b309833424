/*
 * Checks the order in which the engine calls component hooks, both for a scene built in one go and
 * for changes made while a frame runs. Logger writes the hook's name and its object's name to a
 * list shared by the components of a test, and each test filters that list by hook and compares
 * the order of names.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class UpdateOrderTests
{
    private sealed class Logger : Component
    {
        public List<string>? Log { get; set; }

        public Action? OnFrameOnce { get; set; }

        protected internal override void OnCreated() => Write("created");

        protected internal override void OnFirstFrame() => Write("first");

        protected internal override void OnPhysicsStep() => Write("physics");

        protected internal override void OnFrame()
        {
            Write("frame");
            var once = OnFrameOnce;
            // Cleared before the call, so the action runs in one frame only, even if it sets a new
            // one itself.
            OnFrameOnce = null;
            once?.Invoke();
        }

        protected internal override void OnLateFrame() => Write("late");

        /// <summary>
        /// Entries are dropped while Log is null, so a hook that runs before the list is set leaves
        /// no trace.
        /// </summary>
        private void Write(string hook) => Log?.Add($"{hook} {Name}");
    }

    public static TheoryData<int[], string> Orders => new()
    {
        { new[] { 0, 0, 0 }, "abc" },
        { new[] { 5, -1, 0, -1 }, "bdca" },
        { new[] { 2, 1 }, "ba" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_hook_runs_lowest_order_first_and_equal_orders_as_they_joined(int[] orders, string expected)
    {
        // Built as a scene, so creation is batched and ordered too.
        using var host = TestHost.Create(0.03f);
        var log = new List<string>();
        host.Engine.Scenes.Register(0, "Scene", e =>
        {
            for (var i = 0; i < orders.Length; i++)
            {
                var c = e.CreateObject(((char)('a' + i)).ToString()).AddComponent<Logger>();
                c.UpdateOrder = orders[i];
                // The list is set after AddComponent, yet "created" is expected in it. That works
                // only because creation hooks wait until the scene builder has returned.
                c.Log = log;
            }
        });
        host.Engine.Scenes.LoadNow(0);
        host.Step();

        foreach (var hook in (string[])["created", "first", "physics", "frame", "late"])
        {
            // The last character is the object's name, as in "frame b". Comparing the whole string
            // also demands that each hook ran exactly once per component.
            var names = string.Concat(log.Where(l => l.StartsWith(hook + " ", StringComparison.Ordinal)).Select(l => l[^1..]));
            Assert.True(names == expected, $"{hook}: {names}");
        }
    }

    [Fact]
    public void A_new_order_or_a_component_added_mid_frame_takes_its_place_from_the_next_frame()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var log = new List<string>();
        var a = e.CreateObject("a").AddComponent<Logger>();
        var b = e.CreateObject("b").AddComponent<Logger>();
        a.Log = b.Log = log;
        host.Step();

        // Raised while the frame list is walked: b moves ahead of a, and c, added now, goes ahead of both.
        a.OnFrameOnce = () =>
        {
            b.UpdateOrder = -1;
            var c = e.CreateObject("c").AddComponent<Logger>();
            c.UpdateOrder = -2;
            c.Log = log;
        };
        host.Step();
        // The frame in which the order changed is thrown away; only the one after it is checked.
        log.Clear();
        host.Step();

        Assert.Equal(["frame c", "frame b", "frame a"], log.Where(l => l.StartsWith("frame", StringComparison.Ordinal)));
    }
}
