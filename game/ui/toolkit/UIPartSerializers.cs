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
        ComponentSerializers.RegisterAuthored<Game.LoadRawImage>();
    }
}
