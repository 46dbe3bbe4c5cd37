/*
 * Fixed storage for up to four shadow cascades, with one matrix more than slices; the constructor
 * fills each slice slot so that none starts null.
 */
using System.Numerics;

namespace Glimr;

/// <summary>Per-cascade results of the main-light shadow pass.</summary>
public sealed class CSMData
{
    public readonly Matrix4x4[] mainLightShadowMatrices = new Matrix4x4[5];
    public readonly ShadowSliceData[] slicesDatas = new ShadowSliceData[4];
    public readonly Vector4[] cascadeSplitDistances = new Vector4[4];

    public CSMData()
    {
        for (int i = 0; i < slicesDatas.Length; i++)
            slicesDatas[i] = new ShadowSliceData();
    }
}
