namespace Vexa;

/// <summary>The project's named layers (0 to 31); layer 0 is "Default". Names not defined answer -1.</summary>
public static class Layers
{
    static readonly string[] names = CreateNames();

    /// <summary>Name look-ups made so far (callers that cache can be checked against it).</summary>
    public static int LookupCount { get; private set; }

    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        LookupCount++;
        if (name.Length == 0)
            return -1;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name)
                return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32u ? names[layer] : string.Empty;

    /// <summary>Defines (or with an empty name, removes) the name of a layer.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        if (layer == 0 && name != "Default")
            throw new ArgumentException("Layer 0 is always \"Default\".", nameof(name));
        names[layer] = name;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    static string[] CreateNames()
    {
        var n = new string[32];
        Array.Fill(n, string.Empty);
        n[0] = "Default";
        return n;
    }
}
