/*
 * Samples the field once a frame in OnFrame and asks for a new mesh when the caret's visibility
 * flips; OnPopulateMesh then builds one quad hanging down from the top of the caret line, in the
 * text's colour.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>The blinking caret of an input field, drawn over its text.</summary>
public sealed class InputFieldCaret : Graphic, IFrameHandler
{
    bool shown;

    public InputField? Field { get; set; }

    public float Width { get; set; } = 2f;

    public void OnFrame()
    {
        var f = Field;
        // A blink rate of 0 or less keeps the caret on. A rate of 2 gives a 0.5 s period, with the
        // caret shown for the first 0.25 s of it.
        bool want = f != null && f.IsAlive && f.IsFocused && (f.CaretBlinkRate <= 0 || (Time.UnscaledTime % (1f / f.CaretBlinkRate)) < 0.5f / f.CaretBlinkRate);
        if (want != shown)
        {
            shown = want;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var f = Field;
        if (f == null || !f.IsFocused || !shown || !f.TryGetCaretLine(out var top, out float height))
            return;
        Color32 c = f.TextComponent?.Color ?? Color;
        float x0 = top.X, x1 = top.X + Width;
        float y1 = top.Y, y0 = top.Y - height;
        vh.AddVert(new Vector3(x0, y0, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(x0, y1, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(x1, y1, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(x1, y0, 0), c, Vector2.Zero);
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
