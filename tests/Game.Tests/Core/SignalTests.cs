/*
 * Pins down how Signal dispatches to its handlers, above all when the list of subscriptions
 * changes during a dispatch. Add returns a handle whose Dispose ends that one subscription, and
 * Invoke walks the handlers in order. xUnit makes a new instance of the class for each test, so
 * the calls list starts empty.
 */
using Corvane;

namespace Game.Tests.Core;

public class SignalTests
{
    readonly List<string> calls = new();

    SignalDelegate Record(string name) => _ => calls.Add(name);

    [Fact]
    public void Invoke_without_handlers_does_nothing()
    {
        new Signal().Invoke([]);
        var s = new Signal();
        s.Add(Record("a")).Dispose();
        s.Invoke([]);
        Assert.Empty(calls);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_with_the_same_arguments()
    {
        var s = new Signal();
        object[] seen1 = [], seen2 = [];
        s.Add(args => { seen1 = args; calls.Add("a"); });
        s.Add(args => { seen2 = args; calls.Add("b"); });
        object[] payload = [1, "x"];
        s.Invoke(payload);
        Assert.Equal(["a", "b"], calls);
        // The array is passed on without a copy, so a handler that writes into it changes what the
        // later ones see.
        Assert.Same(payload, seen1);
        Assert.Same(payload, seen2);
    }

    [Fact]
    public void A_handler_disposing_its_own_handle_is_removed_and_the_rest_still_run()
    {
        var s = new Signal();
        s.Add(Record("a"));
        SignalHandle? self = null;
        self = s.Add(_ => { calls.Add("b"); self!.Dispose(); });
        s.Add(Record("c"));
        s.Invoke([]);
        s.Invoke([]);
        Assert.Equal(["a", "b", "c", "a", "c"], calls);
    }

    [Fact]
    public void Disposing_twice_or_after_clear_removes_at_most_once()
    {
        var s = new Signal();
        SignalDelegate h = Record("h");
        var first = s.Add(h);
        // Adding the same delegate twice makes two subscriptions. Disposing the first handle again
        // must not remove the second one, although their delegates are equal.
        s.Add(h);
        s.Invoke([]);
        Assert.Equal(["h", "h"], calls);

        first.Dispose();
        first.Dispose();
        calls.Clear();
        s.Invoke([]);
        Assert.Equal(["h"], calls);

        var late = s.Add(Record("late"));
        s.Clear();
        // Clear has already dropped this subscription, so its handle has nothing left to remove
        // and must not upset the handler added next.
        late.Dispose();
        s.Add(Record("after"));
        calls.Clear();
        s.Invoke([]);
        Assert.Equal(["after"], calls);
    }

    [Fact]
    public void A_handler_disposing_the_next_handler_skips_it_and_reaches_the_rest()
    {
        var s = new Signal();
        SignalHandle? b = null, c = null;
        // Removes two neighbours at once, so the walk has to get past both of them and still find
        // d.
        s.Add(_ => { calls.Add("a"); b!.Dispose(); c!.Dispose(); });
        b = s.Add(Record("b"));
        c = s.Add(Record("c"));
        s.Add(Record("d"));
        s.Invoke([]);
        Assert.Equal(["a", "d"], calls);
    }

    [Fact]
    public void Handlers_added_during_a_dispatch_run_from_the_next_one()
    {
        var s = new Signal();
        bool added = false;
        s.Add(_ =>
        {
            calls.Add("a");
            if (!added)
            {
                added = true;
                s.Add(Record("new"));
            }
        });
        s.Invoke([]);
        Assert.Equal(["a"], calls);
        s.Invoke([]);
        Assert.Equal(["a", "a", "new"], calls);
    }

    [Fact]
    public void Clear_during_a_dispatch_stops_the_remaining_handlers()
    {
        var s = new Signal();
        s.Add(_ => { calls.Add("a"); s.Clear(); });
        s.Add(Record("b"));
        s.Invoke([]);
        // The second call shows that Clear removed the running handler too, since its name appears
        // only once.
        s.Invoke([]);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_dispatch_and_reaches_the_caller()
    {
        var s = new Signal();
        s.Add(Record("a"));
        s.Add(_ => throw new InvalidOperationException("boom"));
        s.Add(Record("c"));
        // Invoke does not catch what a handler throws, unlike the scheduler, which logs it and
        // goes on, so c is not reached.
        var e = Assert.Throws<InvalidOperationException>(() => s.Invoke([]));
        Assert.Equal("boom", e.Message);
        Assert.Equal(["a"], calls);
    }
}
