using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vexa.Rendering;

/// <summary>
/// How a draw of renderers works: the pass tags it draws (in order), sorting, main light, per-object data and an
/// optional override material. Held inline so that building one per pass allocates nothing.
/// </summary>
public struct DrawSettings
{
    public const int MaxPasses = 8;

    [InlineArray(MaxPasses)]
    struct TagArray
    {
        PassTag first;
    }

    TagArray tags;

    public DrawSettings(PassTag first, SortFlags sort, Vector3 cameraPosition)
    {
        tags[0] = first;
        PassCount = first == PassTag.None ? 0 : 1;
        Sort = sort;
        CameraPosition = cameraPosition;
        MainLightIndex = -1;
    }

    public int PassCount { get; private set; }

    public SortFlags Sort;
    public Vector3 CameraPosition;
    public int MainLightIndex;
    public bool DynamicBatching;
    public bool Instancing;
    public PerObjectFlags PerObject;
    public Material? OverrideMaterial;
    public int OverridePass;

    public readonly PassTag GetPass(int index) => (uint)index < (uint)PassCount ? tags[index] : PassTag.None;

    public void SetPass(int index, PassTag tag)
    {
        if ((uint)index >= MaxPasses)
            throw new ArgumentOutOfRangeException(nameof(index));
        tags[index] = tag;
        if (index >= PassCount)
            PassCount = index + 1;
    }
}
