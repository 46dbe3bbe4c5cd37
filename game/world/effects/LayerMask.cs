using Vexa;

namespace EditorSupport;

/// <summary>
/// One-bit masks of the layers "Walkable" and "UI3D", fixed at first use. A layer that is not defined gives an empty
/// mask (and one warning), not the bit of layer 31 that its index -1 would shift to.
/// </summary>
public static class LayerMask
{
    static int? walkable, ui3D;

    public static int Walkable => walkable ??= Mask(LayerDefine.Walkable, "Walkable");

    public static int UI3D => ui3D ??= Mask(LayerDefine.UI3D, "UI3D");

    static int Mask(int layer, string name)
    {
        if (layer >= 0)
            return LayerBits.Of(layer);
        Log.Warning($"[LayerMask] the layer \"{name}\" is not defined: its mask is empty");
        return 0;
    }

    internal static void ResetForTests() => walkable = ui3D = null;
}
