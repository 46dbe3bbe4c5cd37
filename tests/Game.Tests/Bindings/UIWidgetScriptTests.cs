/*
 * Runs Lua chunks against live UI components in a headless engine and checks the outcome from both
 * sides: what a script sets must reach the component, and what the component raises must reach the
 * script. Tests build components in C#, publish them as Lua globals, and run a chunk that
 * registers callbacks, sets properties or calls helpers. They then raise events or step frames
 * where needed and read the results back. Script callbacks append to a Lua table named heard,
 * which is joined with '|' so that one string shows both content and order. A global has to be set
 * before the chunk that names it runs.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>The UI's own widgets and extension functions as scripts use them: listeners, tweens, drags, joystick, follow, mesh effects.</summary>
public sealed class UIWidgetScriptTests : LuaEngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees widgets that another
    /// one put on this canvas.
    /// </summary>
    readonly Canvas canvas;

    public UIWidgetScriptTests()
    {
        canvas = UITestScene.Canvas();
        Lua.State.SetGlobal("canvas", canvas);
    }

    /// <summary>
    /// The name does double duty: it names the scene object and becomes the Lua global, so it must
    /// be a valid Lua identifier and match the spelling in the test's chunk. A second call with the
    /// same name would replace the first global.
    /// </summary>
    T Add<T>(string name) where T : Component, new()
    {
        var c = UITestScene.Add<T>(name, canvas.Transform, Vector2.Zero, new Vector2(100, 40));
        Lua.State.SetGlobal(name, c);
        return c;
    }

    [Fact]
    public void Extension_functions_listen_to_widgets_and_tween_them()
    {
        var button = Add<Button>("button");
        var toggle = Add<Toggle>("toggle");
        var slider = Add<Slider>("slider");
        var label = Add<Text>("label");
        // The group sits on the canvas object itself rather than on a new widget, so it bypasses
        // Add and needs its own global.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        Lua.State.SetGlobal("group", group);
        // MaxValue goes up to 10 before the slide starts, so the target value 8 lies inside the
        // slider's range. The two tweens checked halfway are set to linear easing, which makes
        // their midpoint values predictable.
        Lua.Run("""
            heard = {}
            ButtonExtensions.AddClickListener(button, function() heard[#heard + 1] = 'click' end)
            ToggleExtensions.AddValueChangedListener(toggle, function(on) heard[#heard + 1] = 'toggle ' .. tostring(on) end)
            SliderExtensions.AddValueChangedListener(slider, function(v) heard[#heard + 1] = 'slider ' .. v end)
            slider.MaxValue = 10
            fade = CanvasGroupExtensions.DoAlpha(group, 1, 0, 0.5):SetEase(Vexa.Tweening.Ease.Linear)
            count = TextExtensions.DoNumberTo(label, 0, 100, 0.5, function() heard[#heard + 1] = 'counted' end):SetEase(Vexa.Tweening.Ease.Linear)
            slide = SliderExtensions.DoValueLiner(slider, 0, 8, 0.5, function() heard[#heard + 1] = 'slid' end, false)
            """);
        // The click and the toggle come before any frame is stepped, so they must be the first two
        // entries in heard. That also means neither setting MaxValue nor starting the tweens may
        // notify the slider listener straight away.
        button.OnClick.Invoke();
        toggle.IsOn = !toggle.IsOn;
        // Two steps of 0.125 s make 0.25 s, half of the 0.5 s tweens: alpha goes from 1 to 0.5 and
        // the number from 0 to 50. The step is exact in binary, so no rounding error builds up.
        HeadlessEngine.Step(2, 0.125f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal("50", label.Content);
        // Three more steps bring the total to 0.625 s, past the 0.5 s end, so the final values are
        // set and the completion callbacks have run.
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal(8f, slider.Value, 3);
        var heard = ((string)Lua.Eval("table.concat(heard, '|')")!).Split('|');
        Assert.Equal("click", heard[0]);
        Assert.Equal($"toggle {(toggle.IsOn ? "true" : "false")}", heard[1]);
        // These are looked up by content, not by index, because the slider also reports values on
        // its way to 8 and the order in which the tweens finish is not part of the check.
        Assert.Contains("slider 8", heard);
        Assert.Contains("counted", heard);
        Assert.Contains("slid", heard);
    }

    [Fact]
    public void Rectangle_and_object_helpers_reset_centre_and_relayer()
    {
        var rt = UITestScene.Rect("box", canvas.Transform, new Vector2(30, 40), new Vector2(100, 50));
        // Scale and rotation get values other than the defaults so that the later Reset has
        // something visible to undo.
        rt.Transform.LocalScale = new Vector3(2, 2, 2);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = new SceneObject("child");
        child.Transform.SetParent(rt.Transform, false);
        Lua.State.SetGlobal("box", rt);
        // The expected centre is taken before the script runs, because the script's Reset changes
        // the scale and rotation. The script likewise reads its centre before it resets.
        var expected = Corvane.RectTransformExtensions.GetWorldCenter(rt);
        // Corvane and Game both have a class called RectTransformExtensions, so the chunk uses the
        // full names to pick the right one. Results go into globals so that they can be read after
        // the chunk ends.
        Lua.Run("""
            centre = Corvane.RectTransformExtensions.GetWorldCenter(box)
            GameObjectExtensions.SetLayerRecursively(box.SceneObject, 7)
            Game.RectTransformExtensions.Reset(box)
            scale, turn = box.Transform.LocalScale.x, box.Transform.LocalRotation.w
            """);
        Assert.Equal(expected.X, (double)Lua.Eval("centre.x")!, 3);
        Assert.Equal(expected.Y, (double)Lua.Eval("centre.y")!, 3);
        // The child shows that the layer goes down the hierarchy, and the box itself shows that
        // the root is included.
        Assert.Equal(7, child.Layer);
        Assert.Equal(7, rt.SceneObject.Layer);
        // Reset clears scale and rotation and keeps the position.
        Assert.Equal(1.0, (double)Lua.Global("scale")!, 4);
        // The w part of a quaternion is the cosine of half the angle. The starting 30 degrees
        // would give about 0.966, so 1 to four places means no rotation is left.
        Assert.Equal(1.0, (double)Lua.Global("turn")!, 4);
        Assert.Equal(new Vector2(30, 40), rt.AnchoredPosition);
    }

    [Fact]
    public void A_trigger_listener_relays_pointer_events_to_script_listeners()
    {
        var target = Add<Image>("target");
        var listener = target.SceneObject.AddComponent<EventTriggerListener>();
        Lua.State.SetGlobal("listener", listener);
        var ev = new PointerEventData(null) { Position = new Vector2(5, 6) };
        Lua.State.SetGlobal("ev", ev);
        // Select and cancel run the other way round from the rest: C# listens and the script
        // raises them through OnSelect and OnCancel.
        int selected = 0, cancelled = 0;
        listener.SelectEvent += _ => selected++;
        listener.CancelEvent += _ => cancelled++;
        // The first OnDrag logs 'drag'. Assigning DragEvent replaces the listeners already there,
        // so the second OnDrag logs 'drag-only' and nothing else. The extra function is kept in a
        // local so that add and remove receive the same function value, which removal needs to
        // find its match.
        Lua.Run("""
            heard = {}
            local function note(tag) return function(e) heard[#heard + 1] = tag end end
            listener:AddPointerClickListener(note('click'))
            listener:AddPointerDownListener(note('down'))
            listener:AddPointerUpListener(note('up'))
            listener:AddDragListener(note('drag'))
            listener:AddEndDragListener(note('end'))
            listener:OnDrag(ev)
            listener.DragEvent = note('drag-only')
            listener:OnDrag(ev)
            local extra = note('extra')
            listener:add_DragEvent(extra)
            listener:remove_DragEvent(extra)
            listener:OnSelect(ev)
            listener:OnCancel(ev)
            """);
        listener.OnPointerClick(ev);
        listener.OnPointerDown(ev);
        listener.OnPointerUp(ev);
        listener.OnEndDrag(ev);
        // The two drag entries come from inside the chunk, and the other four follow the order of
        // the C# calls above.
        Assert.Equal("drag|drag-only|click|down|up|end", Lua.Eval("table.concat(heard, '|')"));
        Assert.Equal((1, 1), (selected, cancelled));
    }

    [Fact]
    public void A_drag_component_reports_end_and_drop_to_the_script_until_it_stops_listening()
    {
        var item = Add<Image>("item");
        var drag = item.SceneObject.AddComponent<UIDrag>();
        var slot = Add<Image>("slot");
        var drop = slot.SceneObject.AddComponent<UIDrag>();
        // The slot has to be told to accept drops, just as the chunk tells the item that it may be
        // dragged.
        drop.SetIsCanDrop(true);
        Lua.State.SetGlobal("drag", drag);
        Lua.State.SetGlobal("drop", drop);
        // PointerDrag tells the drop side what is being dragged. The callback's obj is this item,
        // and its data is the 'sword' stored on the item's own UIDrag.
        var ev = new PointerEventData(null) { Position = new Vector2(667, 375), PointerDrag = item.SceneObject };
        Lua.State.SetGlobal("ev", ev);
        // The callbacks are globals, not locals, because the later chunk must pass the same
        // functions to the UnListen calls.
        Lua.Run("""
            heard = {}
            function on_begin() heard[#heard + 1] = 'begin' end
            function on_end() heard[#heard + 1] = 'end' end
            function on_drop(data, obj) heard[#heard + 1] = 'drop ' .. tostring(data) .. ' ' .. obj.Name end
            drag:SetDragData('sword')
            drag:SetIsCanDrag(true)
            drag:ListenBeginDragCallback(on_begin)
            drag:ListenEndDragCallback(on_end)
            drop:ListenDropCallback(on_drop)
            -- Not touched: a drag by hand ends it.
            drag:OnDrag(ev)
            """);
        drag.OnBeginDrag(ev);
        drop.OnDrop(ev);
        Lua.Run("""
            drag:UnListenBeginDragCallback(on_begin)
            drag:UnListenEndDragCallback(on_end)
            drop:UnListenDropCallback(on_drop)
            """);
        // All three events are raised again after the listeners are gone; a callback still
        // attached would add a further entry and break the comparison below.
        drag.OnBeginDrag(ev);
        drag.OnEndDrag(ev);
        drop.OnDrop(ev);
        // 'end' comes first because the chunk's own OnDrag, made without a touch, finishes the
        // drag. 'begin' and the drop then come from the first pair of C# calls.
        Assert.Equal("end|begin|drop sword item", Lua.Eval("table.concat(heard, '|')"));
    }

    [Fact]
    public void The_joystick_reports_its_drags_to_script_listeners()
    {
        var host = UITestScene.Rect("stick", canvas.Transform, Vector2.Zero, new Vector2(200, 200)).SceneObject;
        var root = UITestScene.Rect("root", host.Transform, Vector2.Zero, new Vector2(160, 160));
        var thumb = UITestScene.Rect("thumb", root.Transform, Vector2.Zero, new Vector2(40, 40));
        // The host is inactive while the component is added and wired, so visibleRoot, thumb and
        // bg are in place before the joystick is switched on.
        host.SetActive(false);
        var stick = host.AddComponent<UIJoystick>();
        stick.visibleRoot = root.SceneObject;
        stick.thumb = thumb;
        stick.bg = root;
        host.SetActive(true);
        Lua.State.SetGlobal("stick", stick);
        Lua.Run("""
            heard = {}
            stick:AddDragBeginListener(function(x, y) heard[#heard + 1] = 'begin ' .. x .. ',' .. y end)
            stick:AddIsTouchedListener(function(on, finger) heard[#heard + 1] = 'touched ' .. tostring(on) .. ' ' .. finger end)
            stick:SetDynamicRange(300, 200)
            modes = { UIJoystick.JoystickMode.Fixed, UIJoystick.JoystickMode.Dynamic, UIJoystick.JoystickMode.LocalDynamic }
            """);
        HeadlessEngine.Step();
        // The 2 is the finger id, which comes back as the second argument of the touched listener.
        // The position comes back as 0,0, so listeners get coordinates relative to the stick, not
        // the raw screen point.
        stick.InternalOnDragBeginHandler(2, new Vector2(667, 375));
        // Touched is reported ahead of begin even though the begin listener was registered first,
        // so the order comes from the joystick.
        Assert.Equal("touched true 2|begin 0,0", Lua.Eval("table.concat(heard, '|')"));
        Assert.Equal((300f, 200f), (stick.dynamicRange, stick.dynamicRangeY));
        // Enum members reach Lua as plain numbers, and Lua tables count from 1, hence the range 1
        // to 3 for the values 0 to 2.
        Assert.Equal(new[] { 0.0, 1.0, 2.0 }, Enumerable.Range(1, 3).Select(i => (double)Lua.Eval($"modes[{i}]")!));
    }

    [Fact]
    public void Follow_components_mesh_effects_and_click_handlers_take_their_settings_from_a_script()
    {
        var follow = Add<UIFollowTarget>("follow");
        var distance = follow.SceneObject.AddComponent<UIFollowDistance>();
        var tinted = Add<Image>("tinted");
        var gradient = tinted.SceneObject.AddComponent<UIGradient>();
        var grey = tinted.SceneObject.AddComponent<UIGrayscale>();
        var tg = Add<Toggle>("clickable");
        var handler = tg.SceneObject.AddComponent<ToggleClickHandler>();
        var camera = new SceneObject("cam").AddComponent<Vexa.Rendering.Camera>();
        var target = new SceneObject("target");
        Lua.State.SetGlobal("distance", distance);
        Lua.State.SetGlobal("gradient", gradient);
        Lua.State.SetGlobal("grey", grey);
        Lua.State.SetGlobal("handler", handler);
        Lua.State.SetGlobal("camera", camera);
        Lua.State.SetGlobal("target", target);
        int clicks = 0;
        // Registered from C# and removed by the script's RemoveAllListeners, so the click raised
        // after the chunk must leave the counter at 0.
        handler.AddClickListener(_ => clicks++);
        // Properties are written and read back within the chunk, so both getter and setter are
        // used. The == comparisons need an object that went into a component to come back equal to
        // the Lua value it was set from.
        Lua.Run("""
            follow.Camera = camera
            follow.Canvas = canvas
            follow.Target = target.Transform
            same = follow.Camera == camera and follow.Canvas == canvas
            screen = UIFollowTarget.CalculateScreenPosition(Vexa.Vector3.New(0, 0, 10), camera, canvas, follow.SceneObject:GetComponent("RectTransform"))
            distance.MinDistance = 5
            distance.MaxDistance = 50
            distance.TargetTransform = target.Transform
            range = distance.MinDistance .. ' ' .. distance.MaxDistance .. ' ' .. tostring(distance.TargetTransform == target.Transform)
            gradient.Color1 = Vexa.Color.New(1, 0, 0, 1)
            gradient.Color2 = Vexa.Color.New(0, 0, 1, 1)
            colours = gradient.Color1.r .. ' ' .. gradient.Color2.b
            grey.GrayScale = 1
            greyed = grey.GrayScale
            handler:RemoveAllListeners()
            """);
        handler.OnPointerClick(new PointerEventData(null));
        Assert.Equal(true, Lua.Global("same"));
        Assert.NotNull(Lua.Global("screen"));
        Assert.Equal("5 50 true", Lua.Global("range"));
        Assert.Equal("1 1", Lua.Global("colours"));
        Assert.Equal(1.0, Lua.Global("greyed"));
        // Reading the colour in C# confirms that the script's write reached the component and not
        // a copy held by Lua.
        Assert.Equal(Color.Red, gradient.Color1);
        Assert.Equal(0, clicks);
    }
}
