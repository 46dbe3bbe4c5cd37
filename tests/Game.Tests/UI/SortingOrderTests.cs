/*
 * Covers two separate ways of handing out sorting orders. OverrideOrderGroupMgr groups
 * UIOverrideOrder members under a panel canvas with a CanvasScaler and numbers them during frame
 * steps, so those tests build a hierarchy, call Step and read canvas orders. EffectOrderGroup
 * gives world effects an offset per name and is called directly, without frames. Both keep state
 * between calls, so the constructor resets them before each test.
 */
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>Sorting bands of UI panels handed to their members in drawing order, and the world effects' offsets.</summary>
public sealed class SortingOrderTests : EngineTest
{
    readonly OverrideOrderGroupMgr mgr = OverrideOrderGroupMgr.Instance;

    public SortingOrderTests()
    {
        mgr.OnGameStop();
        mgr.SetGroupCanvasOrderInterval(60);
        // Offsets depend on how many names were seen before, so the tests that expect the first
        // name at 0 need this reset.
        EffectOrderGroup.OnGameStop();
        mgr.OnGameStartup();
    }

    public override void Dispose()
    {
        mgr.OnGameStop();
        base.Dispose();
    }

    static Canvas Panel(int order)
    {
        var o = new SceneObject("Panel");
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Parent and canvas are set before UIOverrideOrder is added. Without a canvas the result is
    /// null despite the return type, so such a caller must ignore it.
    /// </summary>
    static Canvas Member(Transform parent, string name, bool withCanvas = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>();
        var canvas = withCanvas ? o.AddComponent<Canvas>() : null;
        o.AddComponent<UIOverrideOrder>();
        return canvas!;
    }

    [Fact]
    public void Members_take_orders_from_the_band_in_drawing_order()
    {
        var panel = Panel(0);
        var c = Member(panel.Transform, "c");
        var a = Member(panel.Transform, "a");
        // Moves a ahead of c although it was created later. Drawing order then is a, its child
        // inner, c, and each canvas member moves the next one on by two: 1, 3, 5.
        a.Transform.SiblingIndex = 0;
        var inner = Member(a.Transform, "inner");
        Step(2);
        Assert.True(panel.OverrideSorting);
        Assert.Equal((1, 3, 5), (a.SortingOrder, inner.SortingOrder, c.SortingOrder));
        Assert.True(a.OverrideSorting);
    }

    [Fact]
    public void A_band_starts_after_its_canvas_and_squeezes_late_members_onto_its_last_order()
    {
        // An interval of 0 is not taken over; 60 stays in force and gives the panel at 100 the
        // orders 101 to 159.
        mgr.SetGroupCanvasOrderInterval(0);
        Assert.Equal(60, mgr.GroupCanvasOrderInterval);
        var panel = Panel(100);
        var members = new List<Canvas>();
        for (int i = 0; i < 35; i++)
            members.Add(Member(panel.Transform, "m" + i));
        // Member i would get 101 + 2 * i, which reaches 159 at i = 29. The last five would run up
        // to 169 and are held at 159 instead.
        Step(2);
        Assert.Equal(101, members[0].SortingOrder);
        Assert.Equal(159, members[^1].SortingOrder);
        // Changing the panel's own order moves the whole band on the next step, with no member
        // registering again.
        panel.SortingOrder = 200;
        Step();
        Assert.Equal(201, members[0].SortingOrder);
    }

    [Fact]
    public void A_member_without_a_canvas_changes_nothing_yet_moves_the_next_one_on()
    {
        var panel = Panel(0);
        var a = Member(panel.Transform, "a");
        Member(panel.Transform, "plain", withCanvas: false);
        var b = Member(panel.Transform, "b");
        Step(2);
        // a takes 1 and moves on by two to 3; the member without a canvas moves on by just one, so
        // b gets 4.
        Assert.Equal((1, 4), (a.SortingOrder, b.SortingOrder));
    }

    [Fact]
    public void A_destroyed_group_canvas_is_dropped_and_the_groups_after_it_wait_a_frame()
    {
        var first = Panel(0);
        var second = Panel(300);
        Member(first.Transform, "x");
        var late = Member(second.Transform, "y");
        Step(2);
        Assert.Equal(2, mgr.GroupCount);
        // Only the Canvas component is destroyed, not its object. The step that drops the group
        // leaves second's members untouched, so late still reads 301 although its panel is already
        // at 400, and 401 arrives one step later.
        VexaObject.DestroyImmediate(first);
        second.SortingOrder = 400;
        Step();
        Assert.Equal(1, mgr.GroupCount);
        Assert.Equal(301, late.SortingOrder);
        Step();
        Assert.Equal(401, late.SortingOrder);
    }

    [Fact]
    public void Without_a_canvas_scaler_above_a_member_joins_no_group()
    {
        var loose = new SceneObject("loose").AddComponent<RectTransform>();
        var c = Member(loose.Transform, "m");
        // Any order from a band would overwrite this 7, so its survival shows that the member was
        // not numbered.
        c.SortingOrder = 7;
        Step(2);
        Assert.Equal(7, c.SortingOrder);
        Assert.Equal(0, mgr.GroupCount);
    }

    [Fact]
    public void World_effects_take_offsets_by_name_in_steps_of_ten_wrapping_at_30000()
    {
        Assert.Equal(0, EffectOrderGroup.OrderOf("fire", true));
        // A name without particle systems takes an offset of its own too: no two names share one.
        Assert.Equal(10, EffectOrderGroup.OrderOf("smoke", false));
        Assert.Equal(20, EffectOrderGroup.OrderOf("spark", true));
        Assert.Equal(0, EffectOrderGroup.OrderOf("fire", true));
        // fire, smoke and spark hold 0, 10 and 20, and asking for fire again uses up nothing.
        // These 2997 names take 30 to 29990, so the next would be 30000 and wraps to -30000. A
        // stop forgets the names and starts again at 0.
        for (int i = 0; i < 2997; i++)
            EffectOrderGroup.OrderOf("n" + i, true);
        Assert.Equal(-30000, EffectOrderGroup.OrderOf("after", true));
        EffectOrderGroup.OnGameStop();
        Assert.Equal(0, EffectOrderGroup.OrderOf("after", true));
    }

    [Fact]
    public void An_effect_adds_its_names_offset_to_the_first_renderer_of_each_particle_system()
    {
        // Takes offset 0, so that fire gets 10 and the additions below can be seen.
        EffectOrderGroup.OrderOf("first", true);
        var fx = new SceneObject("fire");
        fx.AddComponent<Vexa.Particles.ParticleSystem>();
        var renderer = fx.AddComponent<Vexa.Particles.ParticleSystemRenderer>();
        renderer.SortingOrder = 3;
        var child = new SceneObject("sparks");
        child.Transform.SetParent(fx.Transform, false);
        child.AddComponent<Vexa.Particles.ParticleSystem>();
        var childRenderer = child.AddComponent<Vexa.Particles.ParticleSystemRenderer>();
        // The root's name decides for the whole effect: 3 + 10 gives 13, and the child's 0 + 10
        // gives 10. The child's own name, sparks, uses up no offset.
        EffectOrderGroup.RefreshRenderOrder(fx);
        Assert.Equal((13, 10), (renderer.SortingOrder, childRenderer.SortingOrder));
        // A second refresh adds the offset once, not twice.
        EffectOrderGroup.RefreshRenderOrder(fx);
        Assert.Equal((13, 10), (renderer.SortingOrder, childRenderer.SortingOrder));
        // A name without particle systems takes the next offset, so the one after it moves on.
        EffectOrderGroup.RefreshRenderOrder(new SceneObject("empty"));
        // fire holds 10 and empty took 20, which leaves 30 for the next name.
        Assert.Equal(30, EffectOrderGroup.OrderOf("next", true));
        // A null object has to be accepted without an exception.
        EffectOrderGroup.RefreshRenderOrder(null);
    }

    [Fact]
    public void A_game_stop_drops_the_groups_and_the_frame_step()
    {
        var panel = Panel(0);
        var a = Member(panel.Transform, "a");
        Step(2);
        mgr.OnGameStop();
        Assert.Equal(0, mgr.GroupCount);
        // The hand-set 50 acts as a marker: b joining creates a group for the panel again, but a
        // is not renumbered by the steps after the stop.
        a.SortingOrder = 50;
        Member(panel.Transform, "b");
        Step(2);
        Assert.Equal(1, mgr.GroupCount);
        Assert.Equal(50, a.SortingOrder);
    }
}
