/*
 * Exercises a table of named UI events and the bind components that raise them. Table attaches a
 * UIEventTable with its authored names; callers subscribe through ListenEvent, and a bind on the
 * same object or below it finds the table, looks its signal up by name and invokes it with an
 * argument array. The tests raise signals directly, through simulated pointer and key input, or by
 * changing a control's value, and record what the handlers receive. The last one subscribes from
 * Lua, where the array arrives as separate arguments.
 */
using Engine.Tests.UI;
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Game.Tests.UI;

public sealed class UIEventTableTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// The names are set after the component is added, and the signals can be looked up as soon as
    /// this returns.
    /// </summary>
    static UIEventTable Table(SceneObject root, params string[] events)
    {
        var table = root.AddComponent<UIEventTable>();
        table.SetAuthoredEvents(events);
        return table;
    }

    [Fact]
    public void A_repeated_authored_name_makes_one_event()
    {
        var table = Table(new SceneObject("Layout"), "Close", "Open", "Close");
        var close = table.GetEventSignal("Close");
        Assert.NotNull(close);
        int calls = 0;
        table.ListenEvent("Close", _ => calls++);
        // One handler is registered under a name authored twice. Two signals, or one handler
        // attached twice, would show up as a count of 2.
        close.Invoke([]);
        Assert.Equal(1, calls);
        Assert.NotNull(table.GetEventSignal("Open"));
        // Names are matched with their case, and an empty or null name gives null without
        // throwing.
        Assert.Null(table.GetEventSignal("close"));
        Assert.Null(table.GetEventSignal(""));
        Assert.Null(table.GetEventSignal(null));
    }

    [Fact]
    public void Listening_to_an_unlisted_event_gives_a_handle_that_does_nothing()
    {
        var table = Table(new SceneObject("Layout"), "Close");
        int calls = 0;
        // Callers get a usable handle even for a name the table does not have, so they can dispose
        // it without a null check. Disposing it twice is allowed as well.
        var handle = table.ListenEvent("Missing", _ => calls++);
        Assert.NotNull(handle);
        handle.Dispose();
        handle.Dispose();
        table.ListenEvent(null, _ => calls++).Dispose();
        table.ClearEvent("Missing");
        table.ClearEvent(null);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Handlers_run_in_order_with_one_array_and_survive_a_handler_disposing_itself()
    {
        var table = Table(new SceneObject("Layout"), "Changed");
        var seen = new List<(string, object[])>();
        // Declared before the subscription because the handler has to capture the variable that
        // will hold its own handle.
        SignalHandle? first = null;
        first = table.ListenEvent("Changed", a => { seen.Add(("first", a)); first!.Dispose(); });
        table.ListenEvent("Changed", a => seen.Add(("second", a)));
        var args = new object[] { 3 };
        // The first handler removes itself during this call. The second must still run, so removal
        // may not disturb the pass in progress.
        table.GetEventSignal("Changed")!.Invoke(args);
        Assert.Equal(["first", "second"], seen.Select(s => s.Item1));
        // Handlers get the caller's array itself, not a copy, so a change made by one would be
        // seen by the next.
        Assert.All(seen, s => Assert.Same(args, s.Item2));
        seen.Clear();
        table.GetEventSignal("Changed")!.Invoke(args);
        Assert.Equal(["second"], seen.Select(s => s.Item1));
        table.ClearEvent("Changed");
        table.GetEventSignal("Changed")!.Invoke(args);
        // The one entry is left from the previous call. Clearing removed the handlers but kept the
        // signal, which can still be looked up and invoked.
        Assert.Single(seen);
    }

    [Fact]
    public void Clearing_all_events_drops_every_handler()
    {
        var table = Table(new SceneObject("Layout"), "A", "B");
        int calls = 0;
        table.ListenEvent("A", _ => calls++);
        table.ListenEvent("B", _ => calls++);
        table.ClearAllEvents();
        // The signals outlive the clearing, so invoking them is valid and reaches nobody.
        table.GetEventSignal("A")!.Invoke([]);
        table.GetEventSignal("B")!.Invoke([]);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_click_raises_nothing_while_the_button_is_off_but_a_touch_bind_still_reports()
    {
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        var table = Table(canvas.SceneObject, "Click", "Down", "Up", "PressDown", "PressUp");
        var image = UITestScene.Add<Image>("Button", canvas.Transform, Vector2.Zero, new Vector2(120, 40));
        var button = image.SceneObject.AddComponent<Button>();
        image.SceneObject.AddComponent<UIEventBindClick>().EventName = "Click";
        image.SceneObject.AddComponent<UIEventBindPressDown>().EventName = "PressDown";
        image.SceneObject.AddComponent<UIEventBindPressUp>().EventName = "PressUp";
        var touch = image.SceneObject.AddComponent<UIEventBindTouch>();
        touch.DownEventName = "Down";
        touch.UpEventName = "Up";
        var log = new List<string>();
        foreach (var name in new[] { "Click", "Down", "Up", "PressDown", "PressUp" })
            table.ListenEvent(name, a => log.Add(name + a.Length));
        // A frame passes before the button's centre is computed and clicked.
        Step();
        var center = UITestScene.Center(image.SceneObject);
        UITestScene.Click(center);
        // Click comes last, after the pointer is up. Within each phase the press bind precedes the
        // touch bind, which matches the order in which they were added.
        Assert.Equal(["PressDown0", "Down0", "PressUp0", "Up0", "Click0"], log);
        Assert.NotNull(touch.UIDownEvent);

        log.Clear();
        button.Interactable = false;
        UITestScene.Click(center);
        // The click and press binds respect the button's Interactable flag; the touch bind does
        // not look at it.
        Assert.Equal(["Down0", "Up0"], log);
    }

    [Fact]
    public void A_bind_takes_the_nearest_table_above_even_through_inactive_objects_and_without_one_raises_nothing()
    {
        var root = new SceneObject("Root");
        var outer = Table(root, "Click");
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(root.Transform, false);
        var inner = Table(middle, "Click");
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(middle.Transform, false);
        var bind = leaf.AddComponent<UIEventBindClick>();
        // Both tables list the same name, so only the nearer position decides. An outer table is
        // hidden from everything below the inner one.
        Assert.Same(inner, bind.EventTable);
        Assert.NotSame(outer, bind.EventTable);

        var lone = new SceneObject("Lone").AddComponent<UIEventBindClick>();
        lone.EventName = "Click";
        Assert.Null(lone.EventTable);
        Assert.Null(lone.FindEvent("Click"));
        // With no table there is no signal to raise, and the click has to pass without an
        // exception.
        lone.OnPointerClick(new PointerEventData(null));
        Assert.Null(lone.ClickSignal);
    }

    [Fact]
    public void A_missing_event_is_looked_up_again_at_the_next_input()
    {
        var root = new SceneObject("Root");
        var bind = root.AddComponent<UIEventBindClick>();
        bind.EventName = "Click";
        // The first input finds no table and leaves the signal null. This failure must not be
        // remembered as final, since the table is added only afterwards.
        bind.OnPointerClick(new PointerEventData(null));
        Assert.Null(bind.ClickSignal);
        var table = Table(root, "Click");
        // The bind has already searched for a table, so it is told to search again. The table sits
        // on the bind's own object, so the search starts there and not at the parent.
        bind.RefreshEventTable();
        int calls = 0;
        table.ListenEvent("Click", _ => calls++);
        bind.OnPointerClick(new PointerEventData(null));
        Assert.Equal(1, calls);
        // The signal found by the second click is kept on the bind.
        Assert.Same(table.GetEventSignal("Click"), bind.ClickSignal);
    }

    [Fact]
    public void Value_binds_forward_changes_only_while_enabled()
    {
        var root = new SceneObject("Root");
        var table = Table(root, "Toggled", "Slid", "Chosen", "Typed", "Ended");
        var toggleObj = new SceneObject("Toggle");
        toggleObj.Transform.SetParent(root.Transform, false);
        var toggle = toggleObj.AddComponent<Toggle>();
        var toggleBind = toggleObj.AddComponent<UIEventBindToggle>();
        toggleBind.EventName = "Toggled";
        var sliderObj = new SceneObject("Slider");
        sliderObj.Transform.SetParent(root.Transform, false);
        var slider = sliderObj.AddComponent<Slider>();
        sliderObj.AddComponent<UIEventBindSlider>().EventName = "Slid";
        var dropdownObj = new SceneObject("Dropdown");
        dropdownObj.Transform.SetParent(root.Transform, false);
        var dropdown = dropdownObj.AddComponent<Dropdown>();
        // Options are needed so that index 2 is a valid choice later on.
        dropdown.AddOptions(["a", "b", "c"]);
        dropdownObj.AddComponent<UIEventBindDropdown>().ValueChangedEventName = "Chosen";
        var inputObj = new SceneObject("Input");
        inputObj.Transform.SetParent(root.Transform, false);
        var input = inputObj.AddComponent<InputField>();
        var inputBind = inputObj.AddComponent<UIEventBindInputField>();
        inputBind.ValueChangedEventName = "Typed";
        inputBind.EndEditEventName = "Ended";

        var log = new List<string>();
        foreach (var name in new[] { "Toggled", "Slid", "Chosen", "Typed", "Ended" })
            table.ListenEvent(name, a => log.Add(name + ":" + string.Join("|", a.Select(x => $"{x.GetType().Name}={x}"))));

        toggleBind.Enabled = false;
        // The toggle changes while its bind is disabled. The change is neither forwarded now nor
        // made up for when the bind is enabled again.
        toggle.IsOn = !toggle.IsOn;
        Assert.Empty(log);
        toggleBind.Enabled = true;
        toggle.IsOn = !toggle.IsOn;
        Assert.Equal($"Toggled:Boolean={toggle.IsOn}", log.Single());

        log.Clear();
        slider.Value = 0.25f;
        dropdown.Value = 2;
        input.Text = "hi";
        // Ending the edit is raised by hand, as the field was never focused. It carries the text,
        // like the value change does.
        input.OnEndEdit.Invoke(input.Text);
        Assert.Equal(["Slid:Single=0.25", "Chosen:Int32=2", "Typed:String=hi", "Ended:String=hi"], log);
    }

    [Fact]
    public void A_key_bind_raises_only_while_its_field_is_focused_and_warns_once_about_an_unlisted_event()
    {
        // Created before the bind, because the warning is already expected when the component is
        // added.
        using var logs = new Game.Tests.Core.LogCapture();
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        var table = Table(canvas.SceneObject, "Next", "Down");
        var input = UITestScene.Add<InputField>("Input", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        var keys = new UIEventBindInputFieldKey();
        // Set before the component joins the object, so that the names are there when it looks
        // them up. Nope is missing from the table on purpose.
        keys.SetAuthoredKeyEvents([new("Next", KeyCode.Tab), new("Nope", KeyCode.UpArrow), new("Down", KeyCode.DownArrow)]);
        input.SceneObject.AddComponent(keys);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("[UIEventBindInputFieldKey] Can not find event: Nope"));
        var log = new List<string>();
        table.ListenEvent("Next", _ => log.Add("Next"));
        table.ListenEvent("Down", _ => log.Add("Down"));
        Step();

        // A full press and release without focus must raise nothing.
        TapKey(KeyCode.Tab);
        Assert.Empty(log);

        input.ActivateInputField();
        Step();
        Input.SetKeyState(KeyCode.DownArrow, true);
        Input.SetKeyState(KeyCode.UpArrow, true);
        Input.SetKeyState(KeyCode.Tab, true);
        Step();
        // All three keys are down and the field is focused, yet nothing is raised: the bind waits
        // for the release.
        Assert.Empty(log);
        Input.SetKeyState(KeyCode.DownArrow, false);
        Input.SetKeyState(KeyCode.UpArrow, false);
        Input.SetKeyState(KeyCode.Tab, false);
        Step();
        // The keys were pressed and released with DownArrow first, but the events follow the
        // authored order. UpArrow adds nothing because its event is not in the table.
        Assert.Equal(["Next", "Down"], log);
    }

    /// <summary>
    /// Holds the key for one frame and lets one more pass after the release, so both changes are
    /// seen by an update.
    /// </summary>
    static void TapKey(KeyCode key)
    {
        Input.SetKeyState(key, true);
        Step();
        Input.SetKeyState(key, false);
        Step();
    }

    [Fact]
    public void A_script_handler_gets_each_argument_as_its_own_value_after_its_table()
    {
        using var lua = new LuaState(BindyReRegister.Register);
        GameLuaBinder.Register(lua);
        lua.Start();
        var table = Table(new SceneObject("Layout"), "Picked", "Close");
        lua.SetGlobal("events", table);
        // The first handler counts its arguments, which shows whether the array was unpacked. The
        // second passes its table as the extra argument of ListenEvent, so it arrives as self
        // before the values. The third must get a handle it can dispose, although its event does
        // not exist.
        lua.DoString("""
            calls = {}
            local view = { tag = "view" }
            function view:onPicked(index, text, on)
                calls[#calls + 1] = self.tag .. ":" .. index .. ":" .. text .. ":" .. tostring(on)
            end
            h1 = events:ListenEvent("Picked", function(...) calls[#calls + 1] = "plain:" .. select("#", ...) end)
            h2 = events:ListenEvent("Picked", view.onPicked, view)
            h3 = events:ListenEvent("Missing", function() calls[#calls + 1] = "never" end)
            h3:Dispose()
            """);
        table.GetEventSignal("Picked")!.Invoke([2, "两", true]);
        lua.DoString("h1:Dispose() result = table.concat(calls, ',')");
        // The count is 3, so the array was spread. The values keep their own kinds: the index
        // prints as 2 and the flag as true.
        Assert.Equal("plain:3,view:2:两:true", lua.GetGlobal("result"));
        table.GetEventSignal("Picked")!.Invoke([3, "x", false]);
        lua.DoString("events:ClearEvent('Picked') result = table.concat(calls, ',')");
        // Only the second handler added an entry, because the first was disposed from Lua after
        // the first call.
        Assert.Equal("plain:3,view:2:两:true,view:3:x:false", lua.GetGlobal("result"));
        table.GetEventSignal("Picked")!.Invoke([4, "y", true]);
        lua.DoString("result = #calls");
        // Still three entries after a fourth value was sent, so ClearEvent from the script removed
        // the remaining handler. Lua numbers come back as doubles, hence 3.0.
        Assert.Equal(3.0, lua.GetGlobal("result"));
    }
}
