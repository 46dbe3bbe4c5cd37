using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Bends its text along a curve: each vertex rises by the curve's value at its place across the span, times the strength.</summary>
public sealed class UICurvedText : UIVertexEffect
{
    public enum CurveModeEnum
    {
        TextArea = 0,
        FullRect = 1,
    }

    [AuthoredField]
    CurveModeEnum curveMode = CurveModeEnum.TextArea;
    [AuthoredField]
    Curve curve = new(new CurveKey(0, 0, 0, 2), new CurveKey(1, 0, -2, 0));
    [AuthoredField]
    float strength = 1;
    [AuthoredField]
    float frequency = 1;
    [AuthoredField]
    float phase;

    public CurveModeEnum CurveMode { get => curveMode; set => SetVertexProperty(ref curveMode, value); }

    public float Strength { get => strength; set => SetVertexProperty(ref strength, value); }

    public float Frequency { get => frequency; set => SetVertexProperty(ref frequency, value); }

    public float Phase { get => phase; set => SetVertexProperty(ref phase, value); }

    /// <summary>The curve (keys set by the layout or by code; no property marks the mesh for it).</summary>
    public Curve Curve
    {
        get => curve;
        set => curve = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        float left, width;
        if (curveMode == CurveModeEnum.FullRect)
        {
            var r = GraphicRect;
            left = r.XMin;
            width = r.Width;
        }
        else
        {
            var (x0, x1, _, _) = StreamBounds(verts);
            left = x0;
            width = x1 - x0;
        }
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            float at = width != 0 ? (v.Position.X - left) / width : 0;
            float dy = curve.Evaluate(frequency * (at + phase)) * strength;
            v.Position = new Vector3(v.Position.X, v.Position.Y + dy, v.Position.Z);
            verts[i] = v;
        }
        return verts;
    }
}
