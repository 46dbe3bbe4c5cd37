using System.Numerics;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// A layout group that places its direct children on a circle around its centre at equal angular steps: the first
/// child at <see cref="startAngle"/> (degrees, counter-clockwise from +x), each next one a step of
/// (<see cref="maxAngle"/> - <see cref="minAngle"/>) / children further, at <see cref="distance"/>. It drives their
/// position, anchors and pivot.
/// </summary>
public sealed class RadialLayoutGroup : LayoutGroup
{
    public float distance;
    public float minAngle;
    public float maxAngle;
    public float startAngle;

    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal() => CalculateRadial();

    public override void SetLayoutVertical() => CalculateRadial();

    public void CalculateRadial()
    {
        var t = Transform;
        int n = t.ChildCount;
        if (n == 0)
            return;
        float step = (maxAngle - minAngle) / n;
        var center = new Vector2(0.5f, 0.5f);
        // Centre anchors place a child from the middle of this rectangle, which the pivot may not be.
        var middle = RectTransform.Rect.Center;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child == null)
                continue;
            float angle = (step * i + startAngle) * (MathF.PI / 180f);
            child.AnchorMin = center;
            child.AnchorMax = center;
            child.Pivot = center;
            child.AnchoredPosition = new Vector2(distance * MathF.Cos(angle), distance * MathF.Sin(angle)) - middle;
        }
    }
}
