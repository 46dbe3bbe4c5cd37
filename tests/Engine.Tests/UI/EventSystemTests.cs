/*
 * Tests pointer and keyboard input from end to end, covering clicks, raycast order, toggle groups,
 * scrolling and text entry. Each test creates an event system and a canvas, steps the headless
 * engine once so the new elements are up to date, and then feeds in pointer actions or key input.
 * Results are read from listeners and from component state. Typed characters and key states are
 * only queued by the test, so they need a further step before the input field shows them.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    public EventSystemTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void A_click_reaches_the_button_on_top_and_not_the_one_below()
    {
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        // The lower image reaches 100 to each side and the upper one 50. A point 80 from the
        // centre therefore hits only the lower one.
        var below = UITestScene.Add<Image>("below", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var bottomButton = below.SceneObject.AddComponent<Button>();
        // As the later sibling, this image is drawn over the first and gets the click at their
        // shared centre.
        var top = UITestScene.Add<Image>("top", canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        var topButton = top.SceneObject.AddComponent<Button>();
        int topClicks = 0, bottomClicks = 0;
        topButton.OnClick.AddListener(() => topClicks++);
        bottomButton.OnClick.AddListener(() => bottomClicks++);
        HeadlessEngine.Step();
        var center = UITestScene.Center(top.RectTransform);
        UITestScene.Click(center);
        Assert.Equal(1, topClicks);
        Assert.Equal(0, bottomClicks);
        // Outside the top button but inside the one below.
        UITestScene.Click(center + new Vector2(80, 0));
        Assert.Equal(1, bottomClicks);
        // A press that leaves the button before release is no click.
        UITestScene.Press(center);
        UITestScene.Release(center + new Vector2(300, 300));
        Assert.Equal(1, topClicks);
        // A button that is not interactable must ignore the click.
        topButton.Interactable = false;
        UITestScene.Click(center);
        Assert.Equal(1, topClicks);
    }

    [Fact]
    public void Raycast_order_follows_canvas_sorting_then_draw_order()
    {
        var es = UITestScene.EventSystem();
        var low = UITestScene.Canvas("low", sortingOrder: 0);
        var high = UITestScene.Canvas("high", sortingOrder: 5);
        var a = UITestScene.Add<Image>("a", low.Transform, Vector2.Zero, new Vector2(100, 100));
        var b = UITestScene.Add<Image>("b", low.Transform, Vector2.Zero, new Vector2(100, 100));
        var c = UITestScene.Add<Image>("c", high.Transform, Vector2.Zero, new Vector2(100, 100));
        var blocked = UITestScene.Add<Image>("d", high.Transform, new Vector2(300, 0), new Vector2(10, 10));
        // This image is on the top canvas but opts out of raycasts, so a point at its centre hits
        // nothing.
        blocked.RaycastTarget = false;
        HeadlessEngine.Step();
        var results = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { Position = UITestScene.Center(a.RectTransform) }, results);
        // The canvas with sorting order 5 comes first. Within the lower canvas the later sibling b
        // is drawn over a, and so is hit before it.
        Assert.Equal(new[] { "c", "b", "a" }, results.Select(r => r.SceneObject!.Name).ToArray());
        Assert.True(es.IsRaycastHitAny(UITestScene.Center(a.RectTransform)));
        Assert.False(es.IsRaycastHitAny(UITestScene.Center(blocked.RectTransform)));

        // A nested canvas with override sorting below the lowest canvas goes under the other canvas's graphics.
        var nested = c.SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = -1;
        // The nested canvas has a raycaster of its own, and c is still among the hits after the
        // move.
        c.SceneObject.AddComponent<GraphicRaycaster>();
        HeadlessEngine.Step();
        // The same list is passed again. It must end up with only the new hits, so RaycastAll does
        // not append to the old ones.
        es.RaycastAll(new PointerEventData(es) { Position = UITestScene.Center(a.RectTransform) }, results);
        Assert.Equal(new[] { "b", "a", "c" }, results.Select(r => r.SceneObject!.Name).ToArray());

        // Groups that block no rays hide their elements from pointers.
        var group = b.SceneObject.AddComponent<CanvasGroup>();
        // The group applies to the very next raycast, with no step in between. With b gone, a is
        // the first hit.
        group.BlocksRaycasts = false;
        es.RaycastAll(new PointerEventData(es) { Position = UITestScene.Center(a.RectTransform) }, results);
        Assert.Equal("a", results[0].SceneObject!.Name);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive()
    {
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var bg = UITestScene.Add<Image>("t" + i, canvas.Transform, new Vector2(i * 120, 0), new Vector2(100, 40));
            var check = UITestScene.Add<Image>("check" + i, bg.Transform, Vector2.Zero, new Vector2(20, 20));
            var t = bg.SceneObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // The listener needs its own copy, because the lambda would capture the loop variable
            // itself, which is 3 by the time a toggle changes.
            int n = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            toggles.Add(t);
        }
        HeadlessEngine.Step();
        // The test has not switched any toggle on, yet after a step the first one holds the
        // selection of the group.
        Assert.True(toggles[0].IsOn);
        UITestScene.Click(UITestScene.Center(RectTransform.Of(toggles[2].SceneObject)));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn).ToArray());
        // One click raises two changes, since switching on the third toggle also switches off the
        // first.
        Assert.Contains("0:False", changes);
        Assert.Contains("2:True", changes);
        // A toggle that is off hides its check graphic through alpha and not by disabling it.
        Assert.Equal(0f, toggles[0].Graphic!.CanvasRenderer.GetAlpha());
        // Clicking the one that is on cannot switch the group off.
        UITestScene.Click(UITestScene.Center(RectTransform.Of(toggles[2].SceneObject)));
        Assert.True(toggles[2].IsOn);
        // Once the group allows it, the last active toggle can be switched off, which leaves none
        // on.
        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());

        // A hidden check graphic stays hidden when the toggle turns on, and shows once unhidden.
        toggles[1].Graphic!.SetIsForceRenderingOff(true);
        toggles[1].IsOn = true;
        // Forced hiding wins over the toggle's own state, so alpha stays at 0 although the toggle
        // is on.
        Assert.Equal(0f, toggles[1].Graphic!.CanvasRenderer.GetAlpha());
        toggles[1].Graphic!.SetIsForceRenderingOff(false);
        Assert.Equal(1f, toggles[1].Graphic!.CanvasRenderer.GetAlpha());
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_then_it_springs_back()
    {
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        var view = UITestScene.Add<Image>("view", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UITestScene.Rect("content", view.Transform, Vector2.Zero, new Vector2(200, 600));
        // Pivot and anchors sit at the top edge, so an anchored y of 0 lines the content up with
        // the top of the view. Larger values scroll down, to at most 600 - 200 = 400.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        HeadlessEngine.Step();
        // A normalised position of 1 means the top and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var start = UITestScene.Center(view.RectTransform);
        UITestScene.Press(start);
        // Ten moves of 20 take the pointer 200 upwards. Separate moves are needed because the
        // first one only starts the drag.
        for (int i = 1; i <= 10; i++)
            UITestScene.MoveTo(start + new Vector2(0, i * 20));
        Assert.True(scroll.IsDragging);
        // The drag begins at the first move past the threshold (20 px), so it follows the remaining 180.
        Assert.Equal(180, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(values);
        // The release is at the point of the last move, so it adds no motion of its own.
        UITestScene.Release(start + new Vector2(0, 200));
        Assert.False(scroll.IsDragging);
        // Inertia carries the content further after the release.
        float released = content.AnchoredPosition.Y;
        // Five steps without any pointer input must still move the content.
        HeadlessEngine.Step(5);
        Assert.True(content.AnchoredPosition.Y > released);

        // Pulled past the end, elasticity brings it back to the edge.
        content.AnchoredPosition = new Vector2(0, 600);
        // Clearing the velocity leaves elasticity as the only thing that moves the content from
        // here.
        scroll.StopMovement();
        // The content was set 200 past its limit of 400, and 120 steps are enough for it to settle
        // there.
        HeadlessEngine.Step(120);
        Assert.Equal(400, content.AnchoredPosition.Y, 0);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Typing_into_a_focused_input_field()
    {
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        var bg = UITestScene.Add<Image>("field", canvas.Transform, Vector2.Zero, new Vector2(300, 40));
        var label = UITestScene.Add<Text>("label", bg.Transform, Vector2.Zero, new Vector2(300, 40));
        label.Font = UITestScene.SharedFont;
        // The label covers the whole field, so it leaves raycasts to the image that shares its
        // object with the input field.
        label.RaycastTarget = false;
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        // The limit is tested further down, where more characters are typed than fit.
        field.CharacterLimit = 8;
        var changes = new List<string>();
        string? ended = null;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(s => ended = s);
        HeadlessEngine.Step();
        UITestScene.Click(UITestScene.Center(bg.RectTransform));
        Assert.True(field.IsFocused);
        foreach (var ch in "ab你好")
            Input.AddTypedChar(ch);
        // The characters added above are all taken in by this single step.
        HeadlessEngine.Step();
        Assert.Equal("ab你好", field.Text);
        Assert.Equal("ab你好", label.Content);
        // The caret counts characters, so each Chinese one moves it by 1 like a Latin letter.
        Assert.Equal(4, field.CaretPosition);
        // The key is held for one step and released in the next, which counts as one press and
        // deletes one character.
        Input.SetKeyState(KeyCode.Backspace, true);
        HeadlessEngine.Step();
        Input.SetKeyState(KeyCode.Backspace, false);
        HeadlessEngine.Step();
        Assert.Equal("ab你", field.Text);
        foreach (var ch in "123456789")
            Input.AddTypedChar(ch);
        // Three characters are present and nine more arrive. The limit of 8 leaves room for five,
        // so 1 to 5 are kept and the rest are dropped.
        HeadlessEngine.Step();
        Assert.Equal("ab你12345", field.Text);
        // Return ends the edit: the field loses focus and the end listener receives the final
        // text.
        Input.SetKeyState(KeyCode.Return, true);
        HeadlessEngine.Step();
        Input.SetKeyState(KeyCode.Return, false);
        HeadlessEngine.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("ab你12345", ended);
        Assert.Equal("ab你12345", changes[^1]);
    }
}
