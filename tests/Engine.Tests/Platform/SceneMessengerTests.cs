/*
 * Checks delivery of string messages to components found by their scene object's name. Send
 * delivers at once and returns whether a receiver took the message, while Post queues it until the
 * engine's next step. Receiver records the frame number with each argument, so the tests can tell
 * when a delivery happened as well as what arrived. The headless engine and the log are static, so
 * the constructor sets them up and Dispose restores them.
 */
using Vexa;
using Vexa.Platform;

namespace Engine.Tests.Platform;

public sealed class SceneMessengerTests : IDisposable
{
    sealed class Receiver : Behaviour, IMessageReceiver
    {
        /// <summary>
        /// Entries read "frame:argument", so "1:0" means that argument "0" was delivered during
        /// frame 1.
        /// </summary>
        public readonly List<string> Got = new();

        /// <summary>
        /// Returning false tells the messenger that this component does not handle the method,
        /// which ends in a warning and a false result from Send.
        /// </summary>
        public bool OnMessage(string method, string argument)
        {
            switch (method)
            {
                case "Hello":
                    Got.Add($"{Time.FrameCount}:{argument}");
                    return true;
                case "Relay":
                    // A receiver that sends a message of its own while being delivered one.
                    SceneMessenger.Send(SceneObject.Name, "Hello", "relayed " + argument);
                    return true;
                case "Fail":
                    throw new InvalidOperationException("receiver failed");
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Filled by OnLog with warning texts in the order logged; other levels are dropped.
    /// </summary>
    readonly List<string> warnings = new();

    public SceneMessengerTests()
    {
        SceneMessenger.Clear();
        HeadlessEngine.Start();
        Log.ToConsole = false;
        Log.ResetErrorCount();
        Log.Message += OnLog;
    }

    public void Dispose()
    {
        // Log.Message is a static event, so a handler left attached would keep this instance alive
        // and collecting during later tests.
        Log.Message -= OnLog;
        Log.ToConsole = true;
        Log.ResetErrorCount();
        HeadlessEngine.Stop();
    }

    void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Warning)
            warnings.Add(text);
    }

    [Fact]
    public void Messages_reach_the_receiver_on_the_named_object()
    {
        var r = new SceneObject("Target").AddComponent<Receiver>();
        Assert.True(SceneMessenger.Send("Target", "Hello", "a"));
        // The nested Send completes before the outer one returns, so the relayed text is already
        // in the list, still at frame 0.
        Assert.True(SceneMessenger.Send("Target", "Relay", "b"));
        Assert.Equal(new[] { "0:a", "0:relayed b" }, r.Got);
    }

    [Fact]
    public void Unknown_objects_and_methods_are_reported_and_a_throwing_receiver_is_contained()
    {
        new SceneObject("Target").AddComponent<Receiver>();
        Assert.False(SceneMessenger.Send("Nobody", "Hello", "a"));
        Assert.False(SceneMessenger.Send("Target", "Unknown", "a"));
        Assert.Equal(new[] { "[SceneMessenger] No object 'Nobody' for message Hello", "[SceneMessenger] 'Target' has no receiver for message Unknown" }, warnings);
        // True because a receiver was found, even though it threw; the exception shows up as one
        // logged error instead of reaching the caller.
        Assert.True(SceneMessenger.Send("Target", "Fail", ""));
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Disabled_receivers_take_nothing()
    {
        var r = new SceneObject("Target").AddComponent<Receiver>();
        // The object can still be found by name, so the false result comes from the disabled
        // component being passed over.
        r.Enabled = false;
        Assert.False(SceneMessenger.Send("Target", "Hello", "a"));
        Assert.Empty(r.Got);
    }

    [Fact]
    public void Messages_posted_from_another_thread_arrive_at_the_start_of_the_next_frame_in_order()
    {
        var r = new SceneObject("Target").AddComponent<Receiver>();
        var t = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
                SceneMessenger.Post("Target", "Hello", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        t.Start();
        // Joining first makes the count of 3 certain and shows that posting alone delivers
        // nothing, even once the sender has ended.
        t.Join();
        Assert.Equal(3, SceneMessenger.QueuedCount);
        Assert.Empty(r.Got);
        HeadlessEngine.Step();
        // Prefix 1 rather than 0 shows that the frame counter had advanced before the queue was
        // drained.
        Assert.Equal(new[] { "1:0", "1:1", "1:2" }, r.Got);
        Assert.Equal(0, SceneMessenger.QueuedCount);
    }
}
