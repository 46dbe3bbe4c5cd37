using Corvane;
using Vexa;
using Vexa.UI;

/// <summary>
/// Component serializers of the system's own UI parts (sorting members, effects and models, screen adapters,
/// world-following UI, lists, page scrolls, accordions, the script-set raw image), from their authored fields under
/// their class names, so that layouts can author them and copies of live cells keep them.
/// </summary>
static class UIPartSerializers
{
    public static void Register()
    {
        ComponentSerializers.RegisterAuthored<UIOverrideOrder>();
        ComponentSerializers.RegisterAuthored<UIEffect>();
        ComponentSerializers.RegisterAuthored<ClearMaskGraphic>();
        ComponentSerializers.RegisterAuthored<UI3DModel>();
        ComponentSerializers.RegisterAuthored<SafeAreaAdpater>();
        ComponentSerializers.RegisterAuthored<ResolutionAdapter>();
        ComponentSerializers.RegisterAuthored<ResolutionAutoAdapter>();
        ComponentSerializers.RegisterAuthored<ResolutionImageAdapter>();
        ComponentSerializers.RegisterAuthored<RadialLayoutGroup>();
        ComponentSerializers.RegisterAuthored<UIFollowTarget>();
        ComponentSerializers.RegisterAuthored<UIFollowDistance>();
        ComponentSerializers.RegisterAuthored<LinearView>();
        ComponentSerializers.RegisterAuthored<GridView>();
        ComponentSerializers.RegisterAuthored<PageView>();
        ComponentSerializers.RegisterAuthored<PageViewSimpleDelegate>();
        ComponentSerializers.RegisterAuthored<ListViewCell>();
        ComponentSerializers.RegisterAuthored<ListViewSimpleDelegate>();
        ComponentSerializers.RegisterAuthored<ListViewPageScroll>();
        ComponentSerializers.RegisterAuthored<ListViewPageScroll2>();
        ComponentSerializers.Register<CellScroller>(nameof(CellScroller))
            .Field("scrollDirection", static (s, v) => s.ScrollDirection = v.Kind == Vexa.Assets.FieldKind.String && Enum.TryParse<CellScroller.ScrollDirectionEnum>(v.String, out var d) ? d : (CellScroller.ScrollDirectionEnum)v.Int)
            .Field("spacing", static (s, v) => s.Spacing = (float)v.Float)
            .Writes("scrollDirection", static (s, _) => Vexa.Assets.FieldValue.Of(s.ScrollDirection.ToString()))
            .Writes("spacing", static (s, _) => Vexa.Assets.FieldValue.Of(s.Spacing));
    }
}
