/// <summary>The mask of one layer index; an undefined layer (-1) gives no bit rather than the bit of layer 31.</summary>
internal static class LayerBits
{
    public static int Of(int layer) => layer >= 0 ? 1 << (layer & 31) : 0;
}
