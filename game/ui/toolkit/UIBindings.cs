using Vexa.Script;

// Toolkit types the scripts see. The graphic base shows its colour, material, raycast target, depth, canvas,
// Rebuild, SetNativeSize and Raycast; the hide switch stays with the lazy image components.
[assembly: LuaBindType(typeof(Vexa.UI.Graphic), Exclude = [
    "SetIsForceRenderingOff", "IsForceRenderingOff", "SetCanvasRendererColor", "SetCanvasRendereAlpha", "CanvasRendererAlpha",
    "DefaultGraphicMaterial", "DefaultMaterial", "MaterialForRendering", "MainTexture", "Maskable", "RectTransform", "CanvasRenderer",
    "SetAllDirty", "SetLayoutDirty", "SetVerticesDirty", "SetMaterialDirty", "PopulateMesh", "GetPixelAdjustedRect",
    "CrossFadeColor", "CrossFadeAlpha", "OnCullStateChanged", "IsClipCulled", "StencilState", "HasClipRect", "ClipRect", "SetClipRect"])]
[assembly: LuaBindType(typeof(Vexa.UI.Image))]
[assembly: LuaBindType(typeof(Vexa.UI.RawImage))]
[assembly: LuaBindType(typeof(Vexa.UI.RectTransform))]
[assembly: LuaBindType(typeof(Vexa.UI.Text))]
[assembly: LuaBindType(typeof(Vexa.UI.Selectable))]
[assembly: LuaBindType(typeof(Vexa.UI.Button))]
[assembly: LuaBindType(typeof(Vexa.UI.Toggle))]
[assembly: LuaBindType(typeof(Vexa.UI.Slider))]
[assembly: LuaBindType(typeof(Vexa.UI.InputField))]
[assembly: LuaBindType(typeof(Vexa.UI.CanvasGroup))]
[assembly: LuaBindType(typeof(Vexa.UI.RectTransform), Exclude = ["Of", "GetLocalCorners", "GetWorldCorners"])]
[assembly: LuaBindType(typeof(Vexa.UI.ScrollRect), Exclude = ["OnInitializePotentialDrag", "OnBeginDrag", "OnDrag", "OnEndDrag", "OnScroll", "OnLateFrame", "OnValueChanged", "HorizontalScrollbar", "VerticalScrollbar"])]
[assembly: LuaBindType(typeof(Vexa.UI.CellView), Exclude = ["RefreshCellView"])]
[assembly: LuaBindType(typeof(Vexa.UI.CellScroller), Exclude = ["OnLateFrame", "Delegate", "ActiveCellViews"])]
