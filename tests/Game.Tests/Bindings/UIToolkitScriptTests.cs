/*
 * Sets properties of the toolkit's widgets from Lua and reads them back, both in the script and on
 * the C# components. The constructor makes a 400 by 300 canvas, and Widget hangs named objects
 * under it and publishes them as globals; the scripts then fetch components by type name with
 * GetComponent. Results are gathered in Lua globals or small tables and asserted afterwards with
 * Eval, which reads single entries. Enum members are passed as plain numbers, and numbers come
 * back to C# as doubles, so values without an exact float form are compared with a tolerance.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>The UI toolkit's widgets as scripts set and read them: rectangles, images, texts, selectables, fields, groups.</summary>
public sealed class UIToolkitScriptTests : LuaEngineTest
{
    /// <summary>
    /// Root of the widgets and the parent rectangle the layout numbers are worked out from; scripts
    /// see it as the global "canvas".
    /// </summary>
    readonly SceneObject canvas;

    public UIToolkitScriptTests()
    {
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The expected sizes in the rectangle test depend on these 400 by 300 units.
        RectTransform.Of(canvas).SizeDelta = new Vector2(400, 300);
        Lua.State.SetGlobal("canvas", canvas);
    }

    /// <summary>
    /// The object is parented before its RectTransform is requested, so the rectangle exists under
    /// the canvas even for widgets that get no other component. The name becomes a Lua global and
    /// must therefore be a valid identifier.
    /// </summary>
    SceneObject Widget(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(o);
        Lua.State.SetGlobal(name, o);
        return o;
    }

    [Fact]
    public void A_script_places_rectangles_by_anchors_offsets_and_edges()
    {
        var panel = Widget("panel");
        // Steps build on one another, so each result is copied to a global before the next call
        // changes the rectangle. Anchors are set before offsets and sizes because those are
        // measured from the anchors.
        Lua.Run("""
            local V2 = Vexa.Vector2
            rt = panel:GetComponent("RectTransform")
            rt.AnchorMin = V2.New(0, 0)
            rt.AnchorMax = V2.New(1, 1)
            rt.OffsetMin = V2.New(10, 20)
            rt.OffsetMax = V2.New(-10, -20)
            stretched = rt.Size
            parent_size = rt.ParentRect
            rect = rt.Rect
            parent_name = rt.Parent.SceneObject.Name
            rt.AnchorMin = V2.New(0.5, 0.5)
            rt.AnchorMax = V2.New(0.5, 0.5)
            rt.Pivot = V2.New(0, 1)
            rt.SizeDelta = V2.New(50, 60)
            rt:SetSizeWithCurrentAnchors(0, 80)
            sized = rt.SizeDelta
            rt:SetInsetAndSizeFromParentEdge(2, 5, 30)
            edged = rt.Size
            rt:SetPlacement(V2.New(0, 0), V2.New(0, 0), V2.New(1, 2), V2.New(3, 4), V2.New(0.5, 0.5))
            pivot = rt.Pivot
            placed = rt.SizeDelta
            rt:Stretch()
            full = rt.Size
            """);
        // Anchors at the canvas corners with insets of 10 on the left and right leave 400 - 20 =
        // 380, and insets of 20 at the top and bottom leave 300 - 40 = 260.
        Assert.Equal(380.0, (double)Lua.Eval("stretched.x")!, 3);
        Assert.Equal(260.0, (double)Lua.Eval("stretched.y")!, 3);
        // The rectangles are checked through their text form, where the parent shows the full
        // width and the panel the inset one.
        Assert.Contains("width:400", Lua.Eval("tostring(parent_size)") as string);
        Assert.Contains("width:380", Lua.Eval("tostring(rect)") as string);
        Assert.Equal("Canvas", Lua.Global("parent_name"));
        // Axis 0 is the horizontal one: the width goes from 50 to 80 while the height of 60 stays.
        Assert.Equal(80.0, (double)Lua.Eval("sized.x")!, 3);
        Assert.Equal(60.0, (double)Lua.Eval("sized.y")!, 3);
        // Edge 2 works on the vertical axis, so the size of 30 appears in y. The inset of 5
        // affects only the position, which is not checked.
        Assert.Equal(30.0, (double)Lua.Eval("edged.y")!, 3);
        // The pivot was (0, 1) before SetPlacement, so 0.5 shows that its last argument was
        // applied.
        Assert.Equal(0.5, (double)Lua.Eval("pivot.x")!, 3);
        // The size is the fourth argument, (3, 4); the third, (1, 2), is the position.
        Assert.Equal(4.0, (double)Lua.Eval("placed.y")!, 3);
        // Stretch drops the earlier size and offsets, and the panel takes the whole canvas width.
        Assert.Equal(400.0, (double)Lua.Eval("full.x")!, 3);
    }

    [Fact]
    public void A_script_sets_what_an_image_draws_and_reads_its_layout_sizes()
    {
        var icon = Widget("icon");
        var image = icon.AddComponent<Image>();
        // Sprite, override sprite and material are all set to nil, so the layout sizes,
        // SetNativeSize and Rebuild also have to work on an image with nothing assigned. The last
        // line creates a component in Lua and adds it to the object.
        Lua.Run("""
            img = icon:GetComponent("Image")
            img.Type = 3
            img.Method = 4
            img.FillAmount = 0.25
            img.FillClockwise = false
            img.FillOrigin = 2
            img.FillCenter = false
            img.PreserveAspect = true
            img.PixelsPerUnitMultiplier = 2
            img.Sprite = nil
            img.OverrideSprite = nil
            img.Material = nil
            depth = img.Depth
            read = { img.Type, img.Method, img.FillAmount, img.FillOrigin, img.PixelsPerUnitMultiplier }
            flags = { img.FillClockwise, img.FillCenter, img.PreserveAspect }
            sizes = { img.MinWidth, img.PreferredWidth, img.FlexibleWidth, img.MinHeight, img.PreferredHeight, img.FlexibleHeight, img.LayoutPriority, img.PixelsPerUnit }
            img:SetNativeSize()
            img:Rebuild()
            drawn_in = img.Canvas == canvas:GetComponent("Canvas")
            raw = icon:AddComponent(Vexa.UI.RawImage.New())
            """);
        // Exact equality works here because 0.25 and the whole numbers have exact float forms.
        Assert.Equal(new[] { 3.0, 4.0, 0.25, 2.0, 2.0 }, Enumerable.Range(1, 5).Select(i => (double)Lua.Eval($"read[{i}]")!));
        // With "or" the result is false only if the second flag is false and the first is not
        // true, so one line covers both flags.
        Assert.Equal(false, Lua.Eval("flags[1] or flags[2]"));
        Assert.Equal(true, Lua.Eval("flags[3]"));
        // Counts the layout values without comparing them; a nil in the last place would make the
        // table shorter.
        Assert.Equal(8.0, Lua.Eval("#sizes"));
        Assert.Equal(true, Lua.Global("drawn_in"));
        // Ties the number 4 used in the script to the enum member it stands for, so renumbering
        // the enum would be noticed.
        Assert.Equal(Image.FillMethod.Radial360, image.Method);
        Assert.Equal(0.25f, image.FillAmount);
    }

    [Fact]
    public void A_script_sets_a_texts_look_and_reads_its_preferred_size()
    {
        var label = Widget("label");
        var text = label.AddComponent<Text>();
        // The Chinese characters check that text outside ASCII survives the way from Lua into C#.
        // Assigning the font to itself passes the object through both the getter and the setter.
        Lua.Run("""
            t = label:GetComponent("Text")
            t.Content = "你好 world"
            t.FontSize = 30
            t.FontStyle = 1
            t.LineSpacing = 1.5
            t.SupportRichText = false
            t.Alignment = 4
            t.HorizontalOverflow = 1
            t.VerticalOverflow = 1
            t.ResizeTextForBestFit = true
            t.ResizeTextMinSize = 8
            t.ResizeTextMaxSize = 40
            t.Font = t.Font
            read = { t.FontSize, t.FontStyle, t.LineSpacing, t.Alignment, t.HorizontalOverflow, t.VerticalOverflow, t.ResizeTextMinSize, t.ResizeTextMaxSize }
            flags = { t.SupportRichText, t.ResizeTextForBestFit }
            layout = { t.MinWidth, t.PreferredWidth, t.FlexibleWidth, t.MinHeight, t.PreferredHeight, t.FlexibleHeight, t.LayoutPriority, t.PixelsPerUnit }
            """);
        // The entries come back in the order the script listed them; 1.5 is exact as a float, so
        // no tolerance is needed.
        Assert.Equal(new[] { 30.0, 1.0, 1.5, 4.0, 1.0, 1.0, 8.0, 40.0 }, Enumerable.Range(1, 8).Select(i => (double)Lua.Eval($"read[{i}]")!));
        Assert.Equal(false, Lua.Eval("flags[1]"));
        Assert.Equal(true, Lua.Eval("flags[2]"));
        // Like the image's layout table, this one is checked for its length only, as the sizes
        // depend on the font.
        Assert.Equal(8.0, Lua.Eval("#layout"));
        Assert.Equal(30, text.FontSize);
        Assert.Equal("你好 world", text.Content);
    }

    [Fact]
    public void A_script_switches_selectables_toggles_and_sliders()
    {
        var go = Widget("go");
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var check = Widget("check");
        var toggle = check.AddComponent<Toggle>();
        var bar = Widget("bar");
        var slider = bar.AddComponent<Slider>();
        // The slider's range and whole-number mode must be in place before the value is set, since
        // both shape what is stored. The button is switched off, sampled and switched on again, so
        // "off" holds the state in between.
        Lua.Run("""
            b = go:GetComponent("Button")
            b.Interactable = false
            off = b:IsInteractable()
            b.Interactable = true
            b.TransitionMode = 0
            b.TargetGraphic = go:GetComponent("Image")
            target = b.TargetGraphic == go:GetComponent("Image") and b.Image == go:GetComponent("Image")
            b.Colors = b.Colors
            b.SpriteStates = b.SpriteStates
            b:Select()
            Vexa.UI.Selectable.RefreshAllStates()
            listed = Vexa.UI.Selectable.AllSelectables == nil
            tg = check:GetComponent("Toggle")
            tg.ToggleTransitionMode = 0
            tg.Graphic = nil
            tg.Group = nil
            tg:SetIsOnWithoutNotify(true)
            on = tg.IsOn
            s = bar:GetComponent("Slider")
            s.FillRect = nil
            s.HandleRect = nil
            s.Direction = 0
            s.MinValue = 10
            s.MaxValue = 20
            s.WholeNumbers = true
            s.Value = 14.6
            whole = s.Value
            s.NormalizedValue = 0.5
            half = s.Value
            s:SetValueWithoutNotify(12)
            quiet = s.Value
            """);
        Assert.Equal(false, Lua.Global("off"));
        // Both TargetGraphic and the Image shortcut must give back the same object that
        // GetComponent returns, so identity survives the crossing into Lua.
        Assert.Equal(true, Lua.Global("target"));
        // The list of selectables reads as nil in Lua although the static refresh method beside it
        // can be called.
        Assert.Equal(true, Lua.Global("listed"));
        Assert.Equal(true, Lua.Global("on"));
        // 14.6 is rounded to the nearest whole number; cutting off the fraction would have given
        // 14.
        Assert.Equal(15.0, Lua.Global("whole"));
        // Halfway between 10 and 20 is 10 + 0.5 * 10 = 15.
        Assert.Equal(15.0, Lua.Global("half"));
        // The quiet setter still changes the value; it differs from the normal one in not
        // notifying listeners.
        Assert.Equal(12.0, Lua.Global("quiet"));
        Assert.True(toggle.IsOn);
        Assert.Equal(12f, slider.Value);
        Assert.True(button.Interactable);
        // Widget events are no bound type: scripts listen through the extension functions.
        Assert.Equal(true, Lua.Eval("b.OnClick == nil and s.OnValueChanged == nil and tg.OnValueChanged == nil"));
    }

    [Fact]
    public void A_script_edits_an_input_field_and_validates_what_is_typed()
    {
        var box = Widget("box");
        var field = box.AddComponent<InputField>();
        var label = Widget("typed");
        label.AddComponent<Text>();
        // The limit has to be set before the text, because the text is cut when it is assigned.
        // The validator returns its character unchanged despite its name, and the same function is
        // assigned, added and removed to exercise all three ways of binding it.
        Lua.Run("""
            f = box:GetComponent("InputField")
            f.TextComponent = typed:GetComponent("Text")
            f.Placeholder = nil
            f.Lines = 0
            f.CharacterLimit = 5
            f.CaretBlinkRate = 0.5
            f.ReadOnly = false
            f:SetTextWithoutNotify("abcdefgh")
            limited = f.Text
            single = f.MultiLine
            f.CaretPosition = 2
            caret = f.CaretPosition
            local upper = function(text, at, c) return c end
            f.OnValidateInput = upper
            f:add_OnValidateInput(upper)
            f:remove_OnValidateInput(upper)
            f:ActivateInputField()
            focused = f.IsFocused
            f:DeactivateInputField()
            unfocused = f.IsFocused
            blink = f.CaretBlinkRate
            """);
        // Eight characters meet a limit of five, and the first five are kept, even through the
        // setter that does not notify.
        Assert.Equal("abcde", Lua.Global("limited"));
        Assert.Equal(false, Lua.Global("single"));
        // Position 2 lies inside the five remaining characters, so it is read back unchanged.
        Assert.Equal(2.0, Lua.Global("caret"));
        // Only the state after deactivating is asserted; the focus reading taken before it is left
        // unchecked.
        Assert.Equal(false, Lua.Global("unfocused"));
        Assert.Equal(0.5, (double)Lua.Global("blink")!, 4);
        Assert.NotNull(field.TextComponent);
        // The field's events and its typing method read as nil in Lua, unlike OnValidateInput,
        // which the script could set.
        Assert.Equal(true, Lua.Eval("f.OnEndEdit == nil and f.OnSubmitText == nil and f.ProcessTyped == nil"));
    }

    [Fact]
    public void A_script_fades_a_group_and_sets_how_a_scroll_view_moves()
    {
        var group = Widget("group");
        group.AddComponent<CanvasGroup>();
        // Made without Widget because it must hang under the group instead of the canvas. It has
        // no group of its own, so the answers about it come from its parent.
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(group.Transform, false);
        Lua.State.SetGlobal("inner", inner);
        var view = Widget("view");
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("content");
        content.Transform.SetParent(view.Transform, false);
        scroll.Content = RectTransform.Of(content);
        // The two permission questions are asked after the group's flags are set, since they are
        // answered from those flags. The velocity is copied before StopMovement clears it, and no
        // engine step runs in between that could change it.
        Lua.Run("""
            g = group:GetComponent("CanvasGroup")
            g.Alpha = 0.5
            g.Interactable = false
            g.BlocksRaycasts = false
            g.IgnoreParentGroups = true
            group_read = { g.Alpha, g.Interactable, g.BlocksRaycasts, g.IgnoreParentGroups }
            may_click = Vexa.UI.CanvasGroup.AllowsInteraction(inner)
            may_hit = Vexa.UI.CanvasGroup.AllowsRaycast(inner)
            sr = view:GetComponent("ScrollRect")
            local V2 = Vexa.Vector2
            sr.Viewport = view:GetComponent("RectTransform")
            sr.Horizontal = false
            sr.Vertical = true
            sr.Movement = 2
            sr.Elasticity = 0.2
            sr.Inertia = false
            sr.DecelerationRate = 0.3
            sr.ScrollSensitivity = 4
            sr.Velocity = V2.New(0, 50)
            moving = sr.Velocity.y
            sr:StopMovement()
            stopped = sr.Velocity.y
            sr.NormalizedPosition = V2.New(0, 1)
            sr.HorizontalNormalizedPosition = 0
            sr.VerticalNormalizedPosition = 0.5
            scroll_read = { sr.Movement, sr.Elasticity, sr.DecelerationRate, sr.ScrollSensitivity, sr.VerticalNormalizedPosition, sr.NormalizedPosition.x }
            scroll_flags = { sr.Horizontal, sr.Vertical, sr.Inertia, sr.IsDragging, sr.Viewport ~= nil }
            """);
        Assert.Equal(0.5, (double)Lua.Eval("group_read[1]")!, 4);
        Assert.Equal(false, Lua.Eval("group_read[2] or group_read[3]"));
        Assert.Equal(true, Lua.Eval("group_read[4]"));
        // The inner object is refused clicks and ray hits only because the group above it switches
        // them off.
        Assert.Equal(false, Lua.Global("may_click"));
        Assert.Equal(false, Lua.Global("may_hit"));
        Assert.Equal(50.0, (double)Lua.Global("moving")!, 3);
        Assert.Equal(0.0, (double)Lua.Global("stopped")!, 3);
        Assert.Equal(2.0, Lua.Eval("scroll_read[1]"));
        // 0.2 has no exact float form, so it comes back slightly off as a double and needs the
        // tolerance.
        Assert.Equal(0.2, (double)Lua.Eval("scroll_read[2]")!, 4);
        Assert.Equal(4.0, (double)Lua.Eval("scroll_read[4]")!, 4);
        // Joins five flags into one string, in the order horizontal, vertical, inertia, dragging
        // and viewport present, so a failure shows all of them at once.
        Assert.Equal("false true false false true", Lua.Eval("tostring(scroll_flags[1]) .. ' ' .. tostring(scroll_flags[2]) .. ' ' .. tostring(scroll_flags[3]) .. ' ' .. tostring(scroll_flags[4]) .. ' ' .. tostring(scroll_flags[5])"));
        // Confirms on the C# component that the script changed the real scroll view and not a
        // copy.
        Assert.False(scroll.Horizontal);
    }
}
