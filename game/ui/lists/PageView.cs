/*
 * Does the geometry of a paged ListView in which neighbouring pages lie one step, P + spacing,
 * apart. The content size pads each end by half of V - P, which makes the scroll range C - V
 * exactly one step per page after the first. Cell range, middle index and snapping turn the
 * normalized position into page indices through that relation, so padding or step must change in
 * all of them together. Scaling leaves the layout positions untouched.
 */
using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// A virtualised list of pages of one size side by side along one axis, the first and last page centred in the
/// viewport at either end. Pages shrink with their distance from the viewport's centre, and an idle view snaps to the
/// nearest page. Vertical pages stack upwards from the content's bottom edge, page 0 lowest.
/// Script surface: ActiveCellsMiddleIndex (and the list's own).
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class PageView : ListView
{
    public enum PageDirectionEnum
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [LuaHide]
    public PageDirectionEnum pageDirection;
    [LuaHide]
    public Vector2 pageSize;
    [LuaHide]
    public float spacing;
    [LuaHide]
    public float pageScale = 0.7f;
    /// <summary>
    /// Distance from the viewport's centre at which the unclamped scale is one half; zero or less
    /// leaves scales alone.
    /// </summary>
    [LuaHide]
    public float scaleRange = 200;
    [LuaHide]
    public bool snapping;
    [LuaHide]
    public float snapSpeed = 1;

    [LuaHide]
    public override bool IsVertical => pageDirection == PageDirectionEnum.Vertical;

    [LuaHide]
    public override bool CellsFromTop => false;

    float P => IsVertical ? pageSize.Y : pageSize.X;

    float V => ScrollView is { } v ? (IsVertical ? v.Rect.Height : v.Rect.Width) : 0;

    float C => ScrollContent is { } c ? (IsVertical ? c.Rect.Height : c.Rect.Width) : 0;

    float N => ScrollRect is { } s ? (IsVertical ? s.NormalizedPosition.Y : s.NormalizedPosition.X) : 0;

    [LuaHide]
    public float GetCellIndexAtPositionXStart(float position) => StartForm(position);

    [LuaHide]
    public float GetCellIndexAtPositionXEnd(float position) => EndForm(position);

    [LuaHide]
    public float GetCellIndexAtPositionYStart(float position) => StartForm(position);

    [LuaHide]
    public float GetCellIndexAtPositionYEnd(float position) => EndForm(position);

    /// <summary>
    /// Expects a position already shifted by half of V - P, which cancels half of the V - P
    /// subtracted here. Each page's span is widened by half the spacing on both sides.
    /// </summary>
    float StartForm(float position) => (position - (V - P - spacing * 0.5f)) / (P + spacing);

    float EndForm(float position) => (position - (V - P + spacing * 0.5f)) / (P + spacing) + 1;

    /// <summary>The index of the page nearest the viewport's centre.</summary>
    public int ActiveCellsMiddleIndex
    {
        get
        {
            // The terms reduce to N * (C - V) / step + 0.5, so the floor rounds to nearest: 5
            // pages at N = 0.4 give 2.1, page 2.
            float p = N * (C - V) + (V - P) * 0.5f;
            return (int)MathF.Floor(StartForm(p + V * 0.5f));
        }
    }

    protected override Vector2 CalculateContentSize(int cellCount)
    {
        float along = P * cellCount + spacing * Math.Max(cellCount - 1, 0) + (V - P);
        return IsVertical ? new Vector2(pageSize.X, along) : new Vector2(along, pageSize.Y);
    }

    protected override void CalculateCurrentActiveCellRange(Vector2 scrollPosition, out int startIndex, out int endIndex)
    {
        float n = IsVertical ? scrollPosition.Y : scrollPosition.X;
        float v = V;
        float p = n * (C - v) + (v - P) * 0.5f;
        // Not clamped here: with P 100, spacing 20, V 300 and n 0 this gives -1, and the end index
        // is 2.
        startIndex = (int)MathF.Floor(StartForm(p));
        endIndex = (int)MathF.Floor(EndForm(p + v));
    }

    protected override void LayoutCell(SceneObject cell, int index)
    {
        var rt = RectTransform.Of(cell);
        float v = V;
        // Equals v / 2 plus index steps, the page's centre, matching the centred pivot below.
        float along = (v - P) * 0.5f + P * 0.5f + (P + spacing) * index;
        var position = IsVertical ? new Vector2(pageSize.X * 0.5f, along) : new Vector2(along, pageSize.Y * 0.5f);
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, position, pageSize, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Leaves out the end padding, so the result is the scroll offset that centres the page.
    /// </summary>
    [LuaHide]
    public override Vector2 GetCellPositionAtIndex(int index) =>
        IsVertical ? new Vector2(0, (P + spacing) * index) : new Vector2((P + spacing) * index, 0);

    protected override void UpdateCell(SceneObject cell, int index)
    {
        if (scaleRange <= 0 || ScrollView is not { } view)
            return;
        var page = RectTransform.Of(cell);
        float d = IsVertical
            ? MathF.Abs(page.GetWorldCenterY() - view.GetWorldCenterY())
            : MathF.Abs(page.GetWorldCenterX() - view.GetWorldCenterX());
        // With the defaults, distance 50 gives 0.8, while 200 would give 0.5 and is held at 0.7.
        float scale = MathF.Max(pageScale, 1f / (d / scaleRange + 1f));
        cell.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void UpdateSnapping()
    {
        if (!snapping || ScrollContent is not { } content)
            return;
        float range = C - V;
        float k = MathF.Round(N * range / (P + spacing), MidpointRounding.ToEven);
        // Offsets run from half the range down to minus half: 5 pages with step 120 give 240 for
        // page 0 and -240 for page 4.
        float target = range * 0.5f - k * (P + spacing);
        var cur = content.AnchoredPosition;
        float now = IsVertical ? cur.Y : cur.X;
        // Easing alone would only approach the target, so the last small gap is closed at once;
        // the clamp stops a long frame from overshooting.
        float next = MathF.Abs(target - now) > snapSpeed * 0.03f
            ? now + (target - now) * Math.Clamp(Time.DeltaTime * snapSpeed, 0f, 1f)
            : target;
        content.AnchoredPosition = IsVertical ? new Vector2(cur.X, next) : new Vector2(next, cur.Y);
    }
}
