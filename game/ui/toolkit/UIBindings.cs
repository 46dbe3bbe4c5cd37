using Vexa.Script;

// Toolkit types the scripts see. The graphic base shows its colour, material, raycast target, depth, canvas,
// Rebuild, SetNativeSize and Raycast; the hide switch stays with the lazy image components.
[assembly: LuaBindType(typeof(Vexa.UI.Graphic), Exclude = [
    "SetIsForceRenderingOff", "IsForceRenderingOff", "SetCanvasRendererColor", "SetCanvasRendereAlpha", "CanvasRendererAlpha",
    "DefaultGraphicMaterial", "DefaultMaterial", "MaterialForRendering", "MainTexture", "Maskable", "RectTransform", "CanvasRenderer",
    "SetAllDirty", "SetLayoutDirty", "SetVerticesDirty", "SetMaterialDirty", "PopulateMesh", "GetPixelAdjustedRect",
    "CrossFadeColor", "CrossFadeAlpha", "OnCullStateChanged", "IsClipCulled", "StencilState", "HasClipRect", "ClipRect", "SetClipRect",
    "RegisterDirtyLayoutCallback", "UnregisterDirtyLayoutCallback"])]
// The layout pass calls the layout inputs; the text generator and its settings stay with the text itself.
[assembly: LuaBindType(typeof(Vexa.UI.Image), Exclude = ["CalculateLayoutInputHorizontal", "CalculateLayoutInputVertical"])]
[assembly: LuaBindType(typeof(Vexa.UI.RawImage))]
[assembly: LuaBindType(typeof(Vexa.UI.RectTransform))]
[assembly: LuaBindType(typeof(Vexa.UI.Text), Exclude = [
    "CalculateLayoutInputHorizontal", "CalculateLayoutInputVertical", "CachedTextGenerator", "CachedTextGeneratorForLayout", "GetGenerationSettings"])]
// The engine's own list of live selectables is no list the scripts can read.
[assembly: LuaBindType(typeof(Vexa.UI.Selectable), Exclude = ["AllSelectables"])]
// Widget events are not bound types: the scripts listen through the extension functions instead.
[assembly: LuaBindType(typeof(Vexa.UI.Button), Exclude = ["OnClick"])]
[assembly: LuaBindType(typeof(Vexa.UI.Toggle), Exclude = ["OnValueChanged"])]
[assembly: LuaBindType(typeof(Vexa.UI.Slider), Exclude = ["OnValueChanged"])]
[assembly: LuaBindType(typeof(Vexa.UI.InputField), Exclude = ["ProcessTyped", "OnValueChanged", "OnEndEdit", "OnSubmitText"])]
[assembly: LuaBindType(typeof(Vexa.UI.CanvasGroup))]
[assembly: LuaBindType(typeof(Vexa.UI.RectTransform), Exclude = ["Of", "GetLocalCorners", "GetWorldCorners"])]
[assembly: LuaBindType(typeof(Vexa.UI.ScrollRect), Exclude = ["OnInitializePotentialDrag", "OnBeginDrag", "OnDrag", "OnEndDrag", "OnScroll", "OnLateFrame", "OnValueChanged", "HorizontalScrollbar", "VerticalScrollbar"])]
[assembly: LuaBindType(typeof(Vexa.UI.CellView), Exclude = ["RefreshCellView"])]
[assembly: LuaBindType(typeof(Vexa.UI.CellScroller), Exclude = ["OnLateFrame", "Delegate", "ActiveCellViews"])]
