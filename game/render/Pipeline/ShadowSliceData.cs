/*
 * Carries the matrices and atlas tile of one cascade; ShadowUtils.ApplySliceTransform reads the
 * tile and updates shadowTransform. Clear resets it to identity matrices and a 1024 tile.
 */
using System.Numerics;

namespace Glimr;

/// <summary>One cascade's matrices and its tile in the shadow atlas.</summary>
public sealed class ShadowSliceData
{
    public Matrix4x4 viewMatrix;
    public Matrix4x4 projectionMatrix;
    public Matrix4x4 shadowTransform;
    public int offsetX;
    public int offsetY;
    public int resolution;

    public ShadowSliceData() => Clear();

    public void Clear()
    {
        viewMatrix = projectionMatrix = shadowTransform = Matrix4x4.Identity;
        offsetX = offsetY = 0;
        resolution = 1024;
    }
}
