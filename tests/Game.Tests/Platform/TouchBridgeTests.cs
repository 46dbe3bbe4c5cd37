/*
 * Checks the path of touches from a web page or the Weixin host to game events and the UI input
 * module. Page messages are text made of id, x, y triples; WebGLTouch parses them, raises its
 * static events at once and updates the touch records that the input module reads through
 * InputOverride during the next frame. That frame also settles the records: new and moved touches
 * become stationary and finished ones disappear. The tests read both ends, the events and what the
 * module saw.
 */
using System.Numerics;
using Glimr.WebGL;
using Vexa;
using Vexa.Platform;

namespace Game.Tests.Platform;

public sealed class TouchBridgeTests
{
    /// <summary>A stand-in for the UI's standalone input module: records what the override answers during the frame.</summary>
    sealed class InputModuleProbe : Behaviour, ITouchInputHost, IFrameHandler
    {
        /// <summary>
        /// Assigned by the touch bridge; stays null on hosts where no override is installed and
        /// becomes null again when the override is disabled.
        /// </summary>
        public ITouchInput? InputOverride { get; set; }

        public readonly List<string> Seen = new();

        public void OnFrame()
        {
            if (InputOverride == null)
                return;
            for (int i = 0; i < InputOverride.TouchCount; i++)
            {
                var t = InputOverride.GetTouch(i);
                Seen.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
            }
        }
    }

    /// <summary>
    /// Nothing hands this object to WebGLTouch, which has to find it in the scene, so the names and
    /// the parent matter.
    /// </summary>
    static InputModuleProbe MakeEventSystem()
    {
        var root = new SceneObject("GameRoot");
        var es = new SceneObject("EventSystem");
        es.Transform.SetParent(root.Transform);
        return es.AddComponent<InputModuleProbe>();
    }

    /// <summary>
    /// Starts a web host that counts as a phone. The platform id and the event system are set in
    /// beforeStart because device detection runs inside the host's constructor.
    /// </summary>
    static PlatformTestHost MobileWeb(out InputModuleProbe probe, out List<string> events, bool record = true)
    {
        // A lambda cannot capture an out parameter, so this local, like the list below, stands
        // between the lambdas and the out values.
        InputModuleProbe? p = null;
        var host = new PlatformTestHost(WebGLPlatType.Web, beforeStart: s =>
        {
            s.Page!.PlatformNameId = 1;
            p = MakeEventSystem();
        });
        JsToVexa.Initialize();
        WebGLTouch.Initialize();
        probe = p!;
        var list = new List<string>();
        events = list;
        // Without the recording listeners no strings are built per event, which the allocation
        // test depends on.
        if (!record)
            return host;
        WebGLTouch.On_TouchStart += (id, pos) => list.Add($"start {id} {pos.X},{pos.Y}");
        WebGLTouch.On_TouchDown += (id, pos) => list.Add($"move {id} {pos.X},{pos.Y}");
        WebGLTouch.On_TouchUp += (id, pos) => list.Add($"end {id} {pos.X},{pos.Y}");
        WebGLTouch.On_TouchCancel += (id, pos) => list.Add($"cancel {id} {pos.X},{pos.Y}");
        return host;
    }

    [Fact]
    public void Page_touch_messages_reach_the_events_and_the_input_module_with_the_right_phases()
    {
        using var host = MobileWeb(out var probe, out var events);
        Assert.Equal("androidWeb", WebGLDevice.platform);
        Assert.Same(probe.InputOverride, WebGLTouch.InputOverride);

        // One message carries two touches: finger 1 at 100,200 and finger 2 at 300,400.
        host.Page.SimulateTouch("OnTouchStart", "1,100,200,2,300,400");
        HeadlessEngine.Step();
        Assert.Equal(new[] { "1:Began@100,200", "2:Began@300,400" }, probe.Seen);
        // The module saw Began during the step; once the frame is over the same touch counts as
        // stationary.
        Assert.Equal(TouchPhase.Stationary, WebGLTouch.GetTouchPhase(0));
        probe.Seen.Clear();

        // Only finger 1 is named in the message, so finger 2 must be reported as stationary at its
        // old place.
        host.Page.SimulateTouch("OnTouchMove", "1,110,190");
        HeadlessEngine.Step();
        Assert.Equal(new[] { "1:Moved@110,190", "2:Stationary@300,400" }, probe.Seen);
        // The delta is 110 - 100 = 10 and 190 - 200 = -10, while the raw position keeps the point
        // where the touch started.
        Assert.Equal(new Vector2(10, -10), WebGLTouch.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(100, 200), WebGLTouch.GetTouch(0).RawPosition);
        probe.Seen.Clear();

        host.Page.SimulateTouch("OnTouchEnd", "1,110,190");
        host.Page.SimulateTouch("OnTouchCancel", "2,300,400");
        HeadlessEngine.Step();
        // The module still sees each finished touch once with its final phase; after that frame
        // the records are gone and the count is 0.
        Assert.Equal(new[] { "1:Ended@110,190", "2:Canceled@300,400" }, probe.Seen);
        Assert.Equal(0, WebGLTouch.GetTouchCount());

        Assert.Equal(new[] { "start 1 100,200", "start 2 300,400", "move 1 110,190", "end 1 110,190", "cancel 2 300,400" }, events);
    }

    [Fact]
    public void A_touch_that_starts_and_ends_before_the_module_runs_is_seen_once_as_ended()
    {
        using var host = MobileWeb(out var probe, out _);
        host.Page.SimulateTouch("OnTouchStart", "5,1,1");
        host.Page.SimulateTouch("OnTouchEnd", "5,2,2");
        HeadlessEngine.Step();
        // Both messages arrive before the frame, so Ended at 2,2 replaces Began before the module
        // looks. The second step must add nothing.
        Assert.Equal(new[] { "5:Ended@2,2" }, probe.Seen);
        HeadlessEngine.Step();
        Assert.Single(probe.Seen);
        Assert.Equal(0, WebGLTouch.GetTouchCount());
    }

    [Fact]
    public void Records_are_set_up_as_direct_touches_and_go_back_to_the_pool()
    {
        using var host = MobileWeb(out _, out var events);
        HeadlessEngine.Step(3);
        WebGLTouch.OnWebTouchMove("9,4,4"); // a move without a start creates a moved record
        var o = WebGLTouch.InputOverride!;
        // This keeps a reference to the record itself, so later reads show the start message
        // updating its time stamp and the return to the pool clearing it.
        var d = o.GetTouchData(0);
        Assert.Equal((TouchPhase.Moved, 1f, 1f, TouchType.Direct, 1), (d.touch.Phase, d.touch.Pressure, d.touch.MaximumPossiblePressure, d.touch.Type, d.touch.TapCount));
        WebGLTouch.OnWebTouchStart("9,4,4");
        Assert.Equal((long)Glimr.SRPTime.GetFrameTime(), d.timeStamp);
        // Read before the touch ends, so the increase of one belongs to finger 9 alone; the end
        // for the unknown finger 77 returns no record.
        int pooled = WebGLTouchInputOverride.PoolCount;
        WebGLTouch.OnWebTouchEnd("9,4,4");
        WebGLTouch.OnWebTouchEnd("77,0,0"); // no such record: the override is unchanged, the event still fires
        HeadlessEngine.Step();
        Assert.Equal(pooled + 1, WebGLTouchInputOverride.PoolCount);
        Assert.Equal(0, d.timeStamp);
        Assert.Equal("end 77 0,0", events[^1]);
    }

    /// <summary>
    /// An unfinished last group is ignored: "1,100,200,2" yields finger 1 only. A trailing comma,
    /// spaces around numbers and negative values are accepted, and empty or null text gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("1,100,200,2,300,400", "1@100,200;2@300,400")]
    [InlineData("1,100,200,2", "1@100,200")]
    [InlineData("1,100", "")]
    [InlineData("1,100,200,", "1@100,200")]
    [InlineData(" 1 , 100 ,200", "1@100,200")]
    [InlineData("-3,-1,0", "-3@-1,0")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_page_parser_reads_whole_groups_of_three(string? text, string expected)
    {
        // The list starts with a leftover entry, so every row also proves that the parser clears
        // it first, even for null.
        var list = new List<WebTouchItem> { new(99, Vector2.One) };
        WebGLTouch.GetWebTouchList(text, list);
        Assert.Equal(expected, string.Join(";", list.Select(t => $"{t.identifier}@{t.position.X},{t.position.Y}")));
    }

    /// <summary>
    /// An empty middle part, a decimal, a letter and a number beyond the int range each spoil the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("1,,200")]
    [InlineData("1,12.5,200")]
    [InlineData("1,a,200")]
    [InlineData("1,99999999999,200")]
    public void A_message_with_a_part_that_is_not_an_integer_is_dropped_whole(string text)
    {
        using var host = MobileWeb(out _, out var events);
        // A valid group for finger 2 comes first, yet it raises no event either: the whole text is
        // parsed before any touch is applied, and the failure is logged once.
        WebGLTouch.OnWebTouchStart("2,1,1," + text);
        Assert.Empty(events);
        Assert.Single(host.Errors());
        Assert.Equal(0, WebGLTouch.GetTouchCount());
    }

    [Fact]
    public void On_a_pc_page_the_object_exists_but_ignores_touches()
    {
        // The page's platform id keeps its default here, which the device check reports as
        // "pcWeb".
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        MakeEventSystem();
        JsToVexa.Initialize();
        WebGLTouch.Initialize();
        Assert.Equal("pcWeb", WebGLDevice.platform);
        Assert.NotNull(JsToVexa.instance);
        Assert.Same(SceneManager.PersistentScene, JsToVexa.instance!.SceneObject.Scene);
        int n = 0;
        WebGLTouch.On_TouchStart += (_, _) => n++;
        host.Page.SimulateTouch("OnTouchStart", "1,2,3");
        HeadlessEngine.Step();
        Assert.Equal(0, n);
        Assert.Null(WebGLTouch.InputOverride);
    }

    [Fact]
    public void On_the_app_nothing_is_installed()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        MakeEventSystem();
        JsToVexa.Initialize();
        WebGLTouch.Initialize();
        Assert.False(WebGLTouch.IsUseWebGLTouch());
        Assert.Null(JsToVexa.instance);
        // With nothing installed the queries still answer with neutral values instead of throwing:
        // no touches, a stationary phase and a default touch.
        Assert.Equal(0, WebGLTouch.GetTouchCount());
        Assert.Equal(TouchPhase.Stationary, WebGLTouch.GetTouchPhase(0));
        Assert.Equal(default, WebGLTouch.GetTouch(0));
    }

    [Fact]
    public void Weixin_touches_come_from_the_host_and_dispose_unsubscribes()
    {
        InputModuleProbe? probe = null;
        using var host = new PlatformTestHost(WebGLPlatType.Weixin, beforeStart: _ => probe = MakeEventSystem());
        // Set to false first so that the check below can only pass if Initialize changes the flag.
        // It is static, so it is put back by hand afterwards.
        Vexa.UI.EventSystem.isIgnoerMouseEventProcess = false;
        WebGLTouch.Initialize();
        Assert.True(Vexa.UI.EventSystem.isIgnoerMouseEventProcess); // "android": touches must not come back as mouse events
        Vexa.UI.EventSystem.isIgnoerMouseEventProcess = false;
        var ids = new List<int>();
        WebGLTouch.On_TouchStart += (id, _) => ids.Add(id);
        // The Weixin host passes finished items rather than text. The events fire inside this
        // call, before any frame, while the probe sees the touches only after the step.
        host.Weixin.SimulateTouch(TouchPhase.Began, new WebTouchItem(4, new Vector2(10, 20)), new WebTouchItem(6, new Vector2(30, 40)));
        Assert.Equal(new[] { 4, 6 }, ids);
        HeadlessEngine.Step();
        Assert.Equal(new[] { "4:Began@10,20", "6:Began@30,40" }, probe!.Seen);
        WebGLTouch.Dispose();
        Assert.Equal(0, host.Weixin.TouchStartSubscribers);
        // Finger 8 must not reach the listener, so the count stays at the two earlier ids.
        // Initializing again must subscribe exactly once.
        host.Weixin.SimulateTouch(TouchPhase.Began, new WebTouchItem(8, Vector2.Zero));
        Assert.Equal(2, ids.Count);
        WebGLTouch.Initialize();
        Assert.Equal(1, host.Weixin.TouchStartSubscribers);
    }

    [Fact]
    public void Disabling_the_override_removes_it_from_the_input_module()
    {
        using var host = MobileWeb(out var probe, out _);
        var o = WebGLTouch.InputOverride!;
        // Switching the override off takes it out of the module, and switching it on puts the same
        // object back. An index out of range, such as -1, answers with a default touch.
        o.Enabled = false;
        Assert.Null(probe.InputOverride);
        o.Enabled = true;
        Assert.Same(o, probe.InputOverride);
        Assert.True(o.TouchSupported);
        Assert.Equal(default, o.GetTouch(-1));
    }

    [Fact]
    public void A_steady_stream_of_page_touches_allocates_nothing()
    {
        using var host = MobileWeb(out _, out _, record: false);
        int raised = 0;
        WebGLTouch.On_TouchStart += (_, _) => raised++;
        WebGLTouch.On_TouchDown += (_, _) => raised++;
        WebGLTouch.On_TouchUp += (_, _) => raised++;
        const string start = "1,10,20,2,30,40", move = "1,11,21,2,31,41", end = "1,12,22,2,32,42";
        // Warm-up rounds let pools and lists reach their working size, so that one-time
        // allocations stay out of the measurement.
        for (int i = 0; i < 3; i++)
        {
            WebGLTouch.OnWebTouchStart(start);
            WebGLTouch.OnWebTouchMove(move);
            WebGLTouch.OnWebTouchEnd(end);
            HeadlessEngine.Step();
        }
        raised = 0;
        long allocated = 0;
        for (int i = 0; i < 10; i++)
        {
            // The counter covers this thread only, and the frame step stays outside the measured
            // span, so the sum shows what the three touch handlers allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            WebGLTouch.OnWebTouchStart(start);
            WebGLTouch.OnWebTouchMove(move);
            WebGLTouch.OnWebTouchEnd(end);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            HeadlessEngine.Step();
        }
        // 10 rounds of 3 messages with 2 fingers each raise 60 events, which proves that the
        // measured calls did real work.
        Assert.Equal(60, raised);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_tap_on_a_phone_page_clicks_a_button_through_the_ui_input_module()
    {
        Vexa.UI.StandaloneInputModule? module = null;
        Vexa.UI.Canvas? canvas = null;
        using var host = new PlatformTestHost(WebGLPlatType.Web, beforeStart: s =>
        {
            s.Page!.PlatformNameId = 2;
            module = UITestObjects.EventSystemUnderGameRoot();
            canvas = UITestObjects.Canvas();
        });
        JsToVexa.Initialize();
        WebGLTouch.Initialize();
        Assert.Same(WebGLTouch.InputOverride, module!.InputOverride);
        var image = UITestObjects.Add<Vexa.UI.Image>("button", canvas!, Vector2.Zero, new Vector2(120, 60));
        var button = image.SceneObject.AddComponent<Vexa.UI.Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        HeadlessEngine.Step();
        var c = UITestObjects.Center(image);
        // The coordinates are cut to whole numbers because the parser drops a message that
        // contains a decimal.
        string at = $"3,{(int)c.X},{(int)c.Y}";
        host.Page.SimulateTouch("OnTouchStart", at);
        HeadlessEngine.Step();
        // Pressing alone is no click; it is counted when the touch ends over the same button.
        Assert.Equal(0, clicks);
        host.Page.SimulateTouch("OnTouchEnd", at);
        HeadlessEngine.Step();
        Assert.Equal(1, clicks);
        // A tap that ends far away is no click.
        host.Page.SimulateTouch("OnTouchStart", at);
        HeadlessEngine.Step();
        // The press is on the button but the release is at 1,1, outside it, so the count must stay
        // at 1.
        host.Page.SimulateTouch("OnTouchEnd", "3,1,1");
        HeadlessEngine.Step();
        Assert.Equal(1, clicks);
    }
}
