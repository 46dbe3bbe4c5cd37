/*
 * Checks which sorting orders effect renderers get inside a panel's band, once through frame steps
 * and once by calling SetOverrideOrder directly. The constructor brings the shared manager
 * singleton and the static EffectOrderGroup to a known state, and Dispose stops both again. The
 * tests build their hierarchy with the helpers, adding each UIEffect only after the renderers
 * below it exist, and then compare exact orders.
 */
using Corvane;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Sorting;

/// <summary>Sorting-order bands of panels with effects in them: shared orders of effect copies, the orders of one effect.</summary>
public sealed class SortingGroupTests : Game.Tests.Core.EngineTest
{
    readonly OverrideOrderGroupMgr mgr = OverrideOrderGroupMgr.Instance;

    public SortingGroupTests()
    {
        // Stopping first clears what the singleton still holds. With the interval at 60, a panel
        // at 100 owns the orders up to 159.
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

    /// <summary>
    /// Sharing depends on name and nearest canvas together: the fx under cellA takes 101, its
    /// namesake under cellB takes 102, both sparks on the panel's own canvas share 103, and the
    /// nested canvas follows at 104.
    /// </summary>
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
        // Distinct recorded orders are ranked and added to the start: 0, 3 and 5 give 101, 102 and
        // 103, whatever the sibling order. inc is the highest rank, 2, not the renderer count.
        effect.SetOverrideOrder(101, 60, 159, out int inc);
        Assert.Equal([101, 101, 103, 102], new[] { r0.SortingOrder, r0b.SortingOrder, r5.SortingOrder, r3.SortingOrder });
        Assert.Equal(2, inc);
        // From 158, ranks 1 and 2 would give 159 and 160 and reach the band end, so all four
        // renderers land on 158 while inc still reports 2.
        effect.SetOverrideOrder(158, 60, 159, out inc);
        Assert.All(new[] { r0, r0b, r5, r3 }, r => Assert.Equal(158, r.SortingOrder));
        Assert.Equal(2, inc);
    }
}
