/*
 * Tests two ways for components to be notified: messages sent to an object by method name, and a
 * static event that components join and leave in their enable hooks. The receiving components
 * record what reaches them, and the tests compare that with what was sent.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class MessagesAndEventsTests
{
    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Private on purpose of the test: a message finds a method by name whatever its access, so
        /// no visible caller is needed.
        /// </summary>
        private void Hit() => Got.Add("hit");

        public void Score(int points) => Got.Add("score " + points);
    }

    [Fact]
    public void SendReachesTheObjectAndBroadcastReachesChildren()
    {
        using var host = TestHost.Create();
        var root = host.Engine.CreateObject("root");
        var a = root.AddComponent<Receiver>();
        var b = host.Engine.CreateObject("child", root.Transform).AddComponent<Receiver>();
        host.Step();

        root.SendMessage("Hit");
        root.BroadcastMessage("Score", 5);
        // A name that no component answers to must be passed over without an exception.
        root.SendMessage("NoSuchMethod");

        Assert.Equal(["hit", "score 5"], a.Got);
        Assert.Equal(["score 5"], b.Got);
    }

    /// <summary>
    /// The event belongs to the class and holds on to its subscribers, so the two hooks must stay
    /// paired. A missed removal would leave a destroyed listener hearing events, and a double one
    /// would count twice.
    /// </summary>
    private sealed class Listener : Component
    {
        public static event Action<int>? Scored;

        public int Heard { get; private set; }

        public static void Raise(int n) => Scored?.Invoke(n);

        protected internal override void OnEnabled() => Scored += OnScored;

        protected internal override void OnDisabled() => Scored -= OnScored;

        private void OnScored(int n) => Heard += n;
    }

    [Fact]
    public void ClassWideEventsReachOnlyEnabledListeners()
    {
        using var host = TestHost.Create();
        var o = host.Engine.CreateObject("l");
        var l = o.AddComponent<Listener>();
        host.Step();

        Listener.Raise(2);
        o.SetActive(false);
        Listener.Raise(10);
        o.SetActive(true);
        Listener.Raise(3);
        o.Destroy();
        // Destroy waits for the end of the frame, so without this step the listener would still be
        // subscribed and would hear the 100.
        host.Step();
        Listener.Raise(100);

        // Heard while enabled: 2 + 3 = 5. The 10 fell while the object was inactive and the 100
        // after it was destroyed.
        Assert.Equal(5, l.Heard);
    }
}
