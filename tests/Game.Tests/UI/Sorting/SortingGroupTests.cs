using System.Numerics;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Sorting;

/// <summary>Sorting-order bands of panels: who gets which order, when the manager re-orders, and the world effect offsets.</summary>
public sealed class SortingGroupTests : Game.Tests.Core.EngineTest
{
    readonly OverrideOrderGroupMgr mgr = OverrideOrderGroupMgr.Instance;

    public SortingGroupTests()
    {
        mgr.OnGameStop();
        mgr.SetGroupCanvasOrderInterval(60);
        mgr.OnGameStartup();
        EffectOrderGroup.OnGameStop();
    }

    public override void Dispose()
    {
        mgr.OnGameStop();
        EffectOrderGroup.OnGameStop();
        base.Dispose();
    }

    static Canvas Panel(int order)
    {
        var o = new SceneObject("Panel") { Layer = 5 };
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        o.AddComponent<CanvasScaler>();
        return c;
    }

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name) { Layer = 5 };
        RectTransform.Of(o);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A nested canvas that takes its order from the band.</summary>
    static Canvas Nested(string name, Transform parent)
    {
        var o = Child(name, parent);
        var c = o.AddComponent<Canvas>();
        o.AddComponent<UIOverrideOrder>();
        return c;
    }

    static MeshRenderer EffectRenderer(SceneObject effect, int recordedOrder, string name = "r")
    {
        var o = Child(name, effect.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.SortingOrder = recordedOrder;
        return r;
    }

    [Fact]
    public void Members_take_orders_in_drawing_order_from_the_band_start()
    {
        var panel = Panel(0);
        var a = Nested("a", panel.Transform);
        var b = Nested("b", panel.Transform);
        var c = Nested("c", panel.Transform);
        // Drawing order, not the order of joining: move c first.
        c.Transform.SetAsFirstSibling();
        Step(2);
        Assert.True(panel.OverrideSorting);
        Assert.Equal([1, 3, 5], new[] { c.SortingOrder, a.SortingOrder, b.SortingOrder });
    }

    [Fact]
    public void A_member_below_another_comes_after_it_and_a_band_at_100_ends_at_159()
    {
        var panel = Panel(100);
        var outer = Nested("outer", panel.Transform);
        var inner = Nested("inner", outer.Transform);
        var next = Nested("next", panel.Transform);
        Step(2);
        Assert.Equal(101, outer.SortingOrder);
        Assert.Equal(103, inner.SortingOrder);
        Assert.Equal(105, next.SortingOrder);
        // The band is full: 30 members of two orders each squeeze onto its last order.
        for (int i = 0; i < 30; i++)
            Nested("more" + i, panel.Transform);
        Step();
        var last = panel.Transform.GetChild(panel.Transform.ChildCount - 1).SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(159, last.SortingOrder);
    }

    [Fact]
    public void Moving_the_panel_re_orders_its_members_at_the_next_step_and_a_zero_band_is_ignored()
    {
        var panel = Panel(100);
        var a = Nested("a", panel.Transform);
        Step(2);
        Assert.Equal(101, a.SortingOrder);
        panel.SortingOrder = 200;
        Step();
        Assert.Equal(201, a.SortingOrder);
        mgr.SetGroupCanvasOrderInterval(0);
        Assert.Equal(60, mgr.GroupCanvasOrderInterval);
    }

    [Fact]
    public void An_order_member_without_a_canvas_changes_nothing_yet_takes_one_order()
    {
        var panel = Panel(0);
        var plain = Child("plain", panel.Transform);
        plain.AddComponent<UIOverrideOrder>();
        var after = Nested("after", panel.Transform);
        Step(2);
        Assert.Equal(2, after.SortingOrder);
    }

    [Fact]
    public void Effects_of_one_name_under_one_canvas_share_an_order_and_under_separate_cell_canvases_do_not()
    {
        var panel = Panel(100);
        var cellA = Child("cellA", panel.Transform);
        cellA.AddComponent<Canvas>();
        var cellB = Child("cellB", panel.Transform);
        cellB.AddComponent<Canvas>();
        var fxA = Child("fx", cellA.Transform);
        var ra = EffectRenderer(fxA, 0);
        fxA.AddComponent<UIEffect>();
        var fxB = Child("fx", cellB.Transform);
        var rb = EffectRenderer(fxB, 0);
        fxB.AddComponent<UIEffect>();
        // Two copies directly under the panel's own canvas.
        var fx1 = Child("spark", panel.Transform);
        var r1 = EffectRenderer(fx1, 0);
        fx1.AddComponent<UIEffect>();
        var fx2 = Child("spark", panel.Transform);
        var r2 = EffectRenderer(fx2, 0);
        fx2.AddComponent<UIEffect>();
        var after = Nested("after", panel.Transform);
        Step(2);
        Assert.Equal(101, ra.SortingOrder);
        Assert.Equal(102, rb.SortingOrder);
        Assert.Equal(103, r1.SortingOrder);
        Assert.Equal(103, r2.SortingOrder);
        Assert.Equal(104, after.SortingOrder);
    }

    [Fact]
    public void An_effect_gives_shared_orders_to_equal_recorded_orders_and_stays_below_the_band_end()
    {
        var panel = Panel(100);
        var fx = Child("fx", panel.Transform);
        var r0 = EffectRenderer(fx, 0, "a");
        var r0b = EffectRenderer(fx, 0, "b");
        var r5 = EffectRenderer(fx, 5, "c");
        var r3 = EffectRenderer(fx, 3, "d");
        var effect = fx.AddComponent<UIEffect>();
        Step();
        effect.SetOverrideOrder(101, 60, 159, out int inc);
        Assert.Equal([101, 101, 103, 102], new[] { r0.SortingOrder, r0b.SortingOrder, r5.SortingOrder, r3.SortingOrder });
        Assert.Equal(2, inc);
        effect.SetOverrideOrder(158, 60, 159, out inc);
        Assert.All(new[] { r0, r0b, r5, r3 }, r => Assert.Equal(158, r.SortingOrder));
        Assert.Equal(2, inc);
    }

    [Fact]
    public void A_destroyed_panel_is_dropped_at_the_next_step_and_the_groups_after_it_wait_a_frame()
    {
        var gone = Panel(0);
        var goneMember = Nested("m", gone.Transform);
        var other = Panel(300);
        var member = Nested("m", other.Transform);
        Step(2);
        Assert.Equal(301, member.SortingOrder);
        other.SortingOrder = 400;
        // The canvas goes, its member stays.
        VexaObject.DestroyImmediate(gone);
        mgr.Update();
        Assert.Equal(301, member.SortingOrder);
        Assert.False(mgr.overrideOrderDic.ContainsKey(gone));
        mgr.Update();
        Assert.Equal(401, member.SortingOrder);
        _ = goneMember;
    }

    [Fact]
    public void Outside_any_panel_a_member_joins_no_group_and_keeps_its_order()
    {
        var root = new SceneObject("NoScaler");
        root.AddComponent<Canvas>();
        var nested = Nested("n", root.Transform);
        nested.SortingOrder = 7;
        Step(2);
        Assert.Equal(7, nested.SortingOrder);
        Assert.Empty(mgr.overrideOrderDic);
    }

    [Fact]
    public void World_effect_names_take_offsets_ten_apart_wrapping_at_30000_and_a_second_refresh_adds_nothing()
    {
        var fx = new SceneObject("fire");
        var child = new SceneObject("flame");
        child.Transform.SetParent(fx.Transform, false);
        child.AddComponent<ParticleSystem>();
        var r = child.AddComponent<ParticleSystemRenderer>();
        r.SortingOrder = 3;
        // A name without particle systems still takes its own offset.
        EffectOrderGroup.RefreshRenderOrder(new SceneObject("empty"));
        EffectOrderGroup.RefreshRenderOrder(fx);
        Assert.Equal(13, r.SortingOrder);
        EffectOrderGroup.RefreshRenderOrder(fx);
        Assert.Equal(13, r.SortingOrder);
        Assert.Equal(20, EffectOrderGroup.curOrder);
        for (int i = 0; i < 2998; i++)
            EffectOrderGroup.RefreshRenderOrder(new SceneObject("n" + i));
        Assert.Equal(-30000, EffectOrderGroup.curOrder);
        var late = new SceneObject("late");
        var lr = late.AddComponent<ParticleSystemRenderer>();
        late.AddComponent<ParticleSystem>();
        EffectOrderGroup.RefreshRenderOrder(late);
        Assert.Equal(-30000, lr.SortingOrder);
        EffectOrderGroup.RefreshRenderOrder(null);
        EffectOrderGroup.OnGameStop();
        Assert.Equal(0, EffectOrderGroup.curOrder);
        Assert.Empty(EffectOrderGroup.groupOrder);
    }
}
