using Vexa;
using Vexa.Assets;
using Vexa.UI;

/// <summary>
/// Readers of the UI components that layouts from bundles carry: rectangles, canvases, texts, images, raw
/// images, sliders and buttons with their plain authored values. A reader already registered for a type name
/// (a fuller one of the UI toolkit) is kept.
/// </summary>
public static class UILayoutSerializers
{
    static bool registered;

    public static void EnsureRegistered()
    {
        if (registered)
            return;
        registered = true;

        Add("RectTransform", () => ComponentSerializers.Register<RectTransform>("RectTransform")
            .Field("anchorMin", (c, v) => c.AnchorMin = v.Vector2)
            .Field("anchorMax", (c, v) => c.AnchorMax = v.Vector2)
            .Field("anchoredPosition", (c, v) => c.AnchoredPosition = v.Vector2)
            .Field("sizeDelta", (c, v) => c.SizeDelta = v.Vector2)
            .Field("pivot", (c, v) => c.Pivot = v.Vector2));
        Add("Canvas", () => ComponentSerializers.Register<Canvas>("Canvas")
            .Field("renderMode", (c, v) => c.RenderMode = (RenderMode)(int)v.Int)
            .Field("sortingOrder", (c, v) => c.SortingOrder = (int)v.Int));
        Add("Text", () => ComponentSerializers.Register<Text>("Text")
            .Field("text", (c, v) => c.Content = v.String ?? string.Empty)
            .Field("fontSize", (c, v) => c.FontSize = (int)v.Int)
            .Field("color", (c, v) => c.Color = ColorOf(v)));
        Add("Image", () => ComponentSerializers.Register<Image>("Image")
            .Field("color", (c, v) => c.Color = ColorOf(v)));
        Add("RawImage", () => ComponentSerializers.Register<RawImage>("RawImage")
            .Field("color", (c, v) => c.Color = ColorOf(v)));
        Add("Slider", () => ComponentSerializers.Register<Slider>("Slider")
            .Field("minValue", (c, v) => c.MinValue = (float)v.Float)
            .Field("maxValue", (c, v) => c.MaxValue = (float)v.Float)
            .Field("value", (c, v) => c.SetValueWithoutNotify((float)v.Float)));
        Add("Button", () => ComponentSerializers.Register<Button>("Button"));
    }

    static void Add(string typeName, Action register)
    {
        if (!ComponentSerializers.TryGet(typeName, out _))
            register();
    }

    static Color ColorOf(FieldValue v) => new(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W);
}
