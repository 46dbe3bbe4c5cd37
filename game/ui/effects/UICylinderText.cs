using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Wraps its text around a vertical cylinder: x becomes the arc, z the depth (the centre stays in front).</summary>
public sealed class UICylinderText : BaseMeshEffect
{
    [AuthoredField]
    float radius = 220;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0 || radius == 0)
            return;
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            float theta = v.Position.X / radius;
            v.Position = new Vector3(radius * MathF.Sin(theta), v.Position.Y, -radius * MathF.Cos(theta));
            vh.SetUIVertex(v, i);
        }
    }
}
