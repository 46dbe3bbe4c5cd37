using Vexa.Script;

// Toolkit types the scripts see. The graphic base shows its colour, material, raycast target, depth, canvas,
// Rebuild, SetNativeSize and Raycast; the hide switch stays with the lazy image components.
[assembly: LuaBindType(typeof(Vexa.UI.Graphic), Exclude = [
    "SetIsForceRenderingOff", "IsForceRenderingOff", "SetCanvasRendererColor", "SetCanvasRendereAlpha", "CanvasRendererAlpha",
    "DefaultGraphicMaterial", "DefaultMaterial", "MaterialForRendering", "MainTexture", "Maskable", "RectTransform", "CanvasRenderer",
    "SetAllDirty", "SetLayoutDirty", "SetVerticesDirty", "SetMaterialDirty", "PopulateMesh", "GetPixelAdjustedRect",
    "CrossFadeColor", "CrossFadeAlpha"])]
[assembly: LuaBindType(typeof(Vexa.UI.Image))]
[assembly: LuaBindType(typeof(Vexa.UI.RawImage))]
[assembly: LuaBindType(typeof(Vexa.UI.RectTransform))]
[assembly: LuaBindType(typeof(Vexa.UI.Text))]
[assembly: LuaBindType(typeof(Vexa.UI.Selectable))]
[assembly: LuaBindType(typeof(Vexa.UI.Button))]
[assembly: LuaBindType(typeof(Vexa.UI.Toggle))]
[assembly: LuaBindType(typeof(Vexa.UI.Slider))]
[assembly: LuaBindType(typeof(Vexa.UI.InputField))]
