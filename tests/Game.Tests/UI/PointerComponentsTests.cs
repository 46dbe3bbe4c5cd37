/*
 * Drives the pointer components with simulated presses, moves and clicks, and reads the outcome
 * from callback counters, positions and object state. The constructor sets up the event system and
 * a canvas, on which the tests place images; a later sibling lies above an earlier one and is hit
 * first. Step lets frames pass so that layout, scaling and delayed destruction take effect before
 * the checks. Some tests call the pointer handlers directly, which leaves out hit testing and the
 * event system's own filtering. The last two tests cover a prefab loader and a material modifier,
 * which need no pointer.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.Physics;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>Drag and drop, the pressed button's scale, pass-through layers, blockers, trigger listeners and the small components.</summary>
public sealed class PointerComponentsTests : EngineTest
{
    readonly Canvas canvas;

    public PointerComponentsTests()
    {
        UITestScene.EventSystem();
        canvas = UITestScene.Canvas();
        Input.MouseDrivesTouch = true;
    }

    /// <summary>
    /// Moves in two stages, so that a drag begun by the first move still has another move to
    /// follow.
    /// </summary>
    static void Drag(Vector2 from, Vector2 to)
    {
        UITestScene.Press(from);
        UITestScene.MoveTo(from + (to - from) * 0.5f);
        UITestScene.MoveTo(to);
        UITestScene.Release(to);
    }

    [Fact]
    public void A_dragged_element_rises_above_all_ui_follows_the_pointer_drops_its_data_and_goes_back()
    {
        var a = UITestScene.Add<Image>("A", canvas.Transform, new Vector2(-200, 0), new Vector2(50, 50));
        var b = UITestScene.Add<Image>("B", canvas.Transform, new Vector2(200, 0), new Vector2(80, 80));
        var dragA = a.SceneObject.AddComponent<UIDrag>();
        var dropB = b.SceneObject.AddComponent<UIDrag>();
        dropB.SetIsCanDrop(true);
        dragA.SetDragData("sword");
        var seen = new List<string>();
        // Records the sorting order as it is when the callback runs, which shows that the raised
        // canvas is already there. Without a canvas the entry would end after "begin ".
        dragA.ListenBeginDragCallback(() => seen.Add("begin " + a.SceneObject.GetComponent<Canvas>()?.SortingOrder));
        dragA.ListenEndDragCallback(() => seen.Add("end"));
        dragA.ListenDragCallback((d, go) => seen.Add("drag"));
        dropB.ListenDropCallback((d, go) => seen.Add($"drop {d} {go.Name}"));
        Step();
        // The start is read after the step, once the layout is settled.
        var start = a.Transform.Position;
        var startScreen = UITestScene.Center(a.RectTransform);

        // Not draggable yet: it neither begins, moves nor ends (the target still hears the drop).
        Drag(startScreen, UITestScene.Center(b.RectTransform));
        Assert.DoesNotContain(seen, s => s.StartsWith("begin", StringComparison.Ordinal) || s == "end" || s == "drag");
        Assert.Equal(start, a.Transform.Position);
        // The first drag still logged a drop on the target, so the list is emptied to let the
        // order checks below see only the second drag.
        seen.Clear();

        dragA.SetIsCanDrag(true);
        UITestScene.Press(startScreen);
        UITestScene.MoveTo(startScreen + new Vector2(60, 0));
        UITestScene.MoveTo(startScreen + new Vector2(120, 30));
        Assert.True(dragA.IsOnTouch);
        Assert.Equal(UIDrag.DragSortingOrder, a.SceneObject.GetComponent<Canvas>()!.SortingOrder);
        // The press was at the element's centre, so the element has moved by the same 120 units as
        // the pointer.
        Assert.Equal(startScreen.X + 120, a.Transform.Position.X, 2);
        UITestScene.MoveTo(UITestScene.Center(b.RectTransform));
        UITestScene.Release(UITestScene.Center(b.RectTransform));
        Step();
        Assert.Equal($"begin {UIDrag.DragSortingOrder}", seen[0]);
        Assert.Contains("drag", seen);
        Assert.Contains("drop sword A", seen);
        // The drop is reported to the target before the dragged element hears of the end.
        Assert.Equal("end", seen[^1]);
        Assert.Equal(start, a.Transform.Position);
        // The canvas that raised the element is removed again, not just reset.
        Assert.Null(a.SceneObject.GetComponent<Canvas>());
    }

    [Fact]
    public void An_element_that_began_at_the_origin_returns_there_and_disabling_mid_drag_resumes()
    {
        var host = UITestScene.Rect("Shifted", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        // Place the element so that its world position is the origin.
        var e = UITestScene.Add<Image>("AtOrigin", host.Transform, Vector2.Zero, new Vector2(60, 60));
        var drag = e.SceneObject.AddComponent<UIDrag>();
        drag.SetIsCanDrag(true);
        Step();
        e.Transform.Position = Vector3.Zero;
        // The handlers are called directly with made-up event data, so no press, hit test or drag
        // threshold is involved.
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(40, 40) };
        drag.OnBeginDrag(data);
        drag.OnDrag(data);
        Assert.Equal(new Vector3(40, 40, 0), e.Transform.Position);
        drag.OnEndDrag(data);
        // A start position of zero is a real position to go back to, not a sign that none was
        // stored.
        Assert.Equal(Vector3.Zero, e.Transform.Position);

        drag.OnBeginDrag(data);
        drag.OnDrag(data);
        // Disabling in mid-drag has to restore the element without an OnEndDrag; the step that
        // follows gives the temporary canvas time to go.
        drag.Enabled = false;
        Step();
        Assert.Equal(Vector3.Zero, e.Transform.Position);
        Assert.Null(e.SceneObject.GetComponent<Canvas>());
    }

    [Fact]
    public void A_pressed_button_shrinks_only_when_interactable_and_its_hit_area_keeps_its_size()
    {
        var image = UITestScene.Add<Image>("Button", canvas.Transform, Vector2.Zero, new Vector2(100, 40));
        var button = image.SceneObject.AddComponent<Button>();
        var scale = image.SceneObject.AddComponent<ButtonClickScale>();
        // Adding ButtonClickScale leaves the button without a transition of its own and creates
        // the hit area as its first child.
        Assert.Equal(Selectable.Transition.None, button.TransitionMode);
        var hit = scale.HitArea!;
        Assert.Equal(0, hit.Transform.SiblingIndex);
        Assert.NotNull(hit.GetComponent<UIBlock>());
        Step();
        var centre = UITestScene.Center(image.RectTransform);
        UITestScene.Press(centre);
        Step(2);
        // The hit area is a child of the shrinking button, so it takes the inverse scale: 0.9 * (1
        // / 0.9) = 1 keeps its size on the screen.
        Assert.Equal(1 / 0.9f, hit.Transform.LocalScale.X, 3);
        Assert.Equal(0.9f, image.Transform.LocalScale.X, 3);
        Assert.Equal(1 / 0.9f, hit.Transform.LocalScale.X, 3);
        UITestScene.Release(centre);
        Step(2);
        Assert.Equal(1f, image.Transform.LocalScale.X, 3);

        button.Interactable = false;
        // Calling the handler directly makes the component's own check of Interactable the thing
        // under test.
        scale.OnPointerDown(new PointerEventData(EventSystem.Current));
        Step(2);
        Assert.Equal(1f, image.Transform.LocalScale.X, 3);
        VexaObject.DestroyImmediate(scale);
        // The hit area belongs to the component and is destroyed with it, while the button lives
        // on.
        Assert.False(hit.IsAlive);
    }

    [Fact]
    public void A_pass_layer_over_a_button_clicks_both_and_two_stacked_layers_stop_at_the_second()
    {
        var target = UITestScene.Add<Image>("Target", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var button = target.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var layer = UITestScene.Add<Image>("Layer", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        // An alpha of 0.01 leaves the layer all but invisible, yet it still takes the pointer.
        layer.Color = new Color(0, 0, 0, 0.01f);
        layer.SceneObject.AddComponent<PassPointerClickEvent>();
        var layerTrigger = layer.SceneObject.AddComponent<EventTriggerListener>();
        int layerClicks = 0;
        layerTrigger.AddPointerClickListener(_ => layerClicks++);
        Step();
        var centre = UITestScene.Center(target.RectTransform);
        UITestScene.Click(centre);
        // The layer's own click, then the button's submit and click: the button's click event runs for each.
        Assert.Equal((1, 2), (layerClicks, clicks));

        var top = UITestScene.Add<Image>("Top", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        top.Color = new Color(0, 0, 0, 0.01f);
        top.SceneObject.AddComponent<PassPointerClickEvent>();
        Step();
        // The counters run on from the first click: the layer goes from 1 to 3, and the button
        // stays at 2 because the pass never gets that far.
        UITestScene.Click(centre);
        // The lower layer hears the top's pass and then its own pass, which finds itself next and stops there.
        Assert.Equal((3, 2), (layerClicks, clicks));
    }

    [Fact]
    public void A_trigger_listener_replaces_the_authored_entries_and_penetrating_clicks_reach_the_exact_object_below()
    {
        var target = UITestScene.Add<Image>("Button", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var button = target.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The label covers the whole button, so it is the topmost object under the layer at the
        // point of the click.
        var child = UITestScene.Add<Image>("Label", target.Transform, Vector2.Zero, new Vector2(100, 100));
        var layer = UITestScene.Add<Image>("Layer", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        layer.Color = new Color(0, 0, 0, 0.01f);
        layer.SceneObject.AddComponent<PenetratEvent>();
        var listener = layer.SceneObject.AddComponent<EventTriggerListener>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        int authored = 0, listened = 0;
        entry.Callback.AddListener(_ => authored++);
        // The authored entry goes in before the listener is added, since it is that call which
        // replaces it.
        listener.Triggers.Add(entry);
        listener.AddPointerClickListener(_ => listened++);
        Step();
        UITestScene.Click(UITestScene.Center(target.RectTransform));
        Assert.Equal((1, 0), (listened, authored));
        // The pass lands on the label itself, a child of the button: the button is not clicked.
        Assert.Equal(0, clicks);
        Assert.NotNull(child);
    }

    [Fact]
    public void Blockers_catch_rays_over_their_rectangle_or_only_inside_their_polygon_and_draw_nothing()
    {
        var below = UITestScene.Add<Image>("Below", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var belowButton = below.SceneObject.AddComponent<Button>();
        int belowClicks = 0;
        belowButton.OnClick.AddListener(() => belowClicks++);
        var tri = UITestScene.Add<UIBlockPolygon>("Triangle", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var polygon = tri.SceneObject.AddComponent<PolygonCollider2D>();
        // The slanted edge runs where x + y = 0, so the lower left half is inside. The point (-50,
        // -50) sums to -100 and is inside; (60, 60) sums to 120 and is outside, though still
        // within the 200 by 200 rectangle.
        polygon.Points = [new(-100, -100), new(100, -100), new(-100, 100)];
        Step();
        // Forces the mesh to be built, so that its vertex count can be read.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(0, tri.CanvasRenderer.Mesh!.VertexCount);
        var centre = UITestScene.Center(below.RectTransform);
        // Inside the triangle (lower left) the blocker takes the tap; outside (upper right) it falls through.
        UITestScene.Click(centre + new Vector2(-50, -50));
        Assert.Equal(0, belowClicks);
        UITestScene.Click(centre + new Vector2(60, 60));
        Assert.Equal(1, belowClicks);
        // The plain blocker covers the full rectangle, so the same point that reached the button a
        // moment ago is now caught and the count stays at 1.
        var block = UITestScene.Add<UIBlock>("Block", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        Step();
        UITestScene.Click(centre + new Vector2(60, 60));
        Assert.Equal(1, belowClicks);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(0, block.CanvasRenderer.Mesh!.VertexCount);
    }

    [Fact]
    public void A_prefab_loader_builds_once_and_hands_the_instance_to_the_last_waiting_script()
    {
        var panel = UITestScene.Rect("Panel", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        // The panel is inactive while the loader is set up, because activating it is what builds
        // the instance; the prefab and the waiting callbacks must be in place by then.
        panel.SetActive(false);
        var loader = panel.AddComponent<UIPrefabLoader>();
        var source = new SceneObject("Item");
        source.AddComponent<Image>();
        loader.prefab = TemplateAsset.FromObject(source);
        // The source can go at once, as the template builds the instance without it.
        VexaObject.DestroyImmediate(source);
        var got = new List<string>();
        loader.Wait(o => got.Add("first " + o.Name));
        // A second Wait before the build replaces the first callback, which then never runs.
        loader.Wait(o => got.Add("second " + o.Name));
        panel.SetActive(true);
        Assert.Equal(["second Item"], got);
        var built = loader.Instance!;
        Assert.Same(panel.Transform, built.Transform.Parent);
        // Switching the panel off and on again must not build a second instance.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Same(built, loader.Instance);
        // Once the instance exists, Wait calls back at once, with no step in between.
        loader.Wait(o => got.Add("later " + (ReferenceEquals(o, built) ? "same" : "other")));
        Assert.Equal("later same", got[^1]);
    }

    [Fact]
    public void The_clip_modifier_reuses_its_copy_until_the_base_changes()
    {
        var image = UITestScene.Add<Image>("Clipped", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var baseMaterial = new Vexa.Rendering.Material(Vexa.Rendering.EngineShaders.UI);
        image.Material = baseMaterial;
        var clip = image.SceneObject.AddComponent<UIClipModifier>();
        // Reading MaterialForRendering runs the modifier, which returns a copy with the keyword
        // switched on; the base material keeps its own keywords.
        var first = (Vexa.Rendering.Material)image.MaterialForRendering!;
        Assert.True(first.IsKeywordEnabled(UIClipModifier.Keyword));
        Assert.False(baseMaterial.IsKeywordEnabled(UIClipModifier.Keyword));
        Assert.Same(first, image.MaterialForRendering);
        var other = new Vexa.Rendering.Material(Vexa.Rendering.EngineShaders.UI);
        image.Material = other;
        // A new base makes this read produce a new copy. The old copy is gone after the next step,
        // so nothing should hold on to it.
        var second = image.MaterialForRendering;
        Assert.NotSame(first, second);
        Step();
        Assert.False(first.IsAlive);
        // Removing the modifier also releases its current copy, again by the end of the next step.
        VexaObject.DestroyImmediate(clip);
        Step();
        Assert.False(((Vexa.Rendering.Material)second!).IsAlive);
    }
}
