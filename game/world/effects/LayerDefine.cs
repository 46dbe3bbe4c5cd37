using Vexa;

namespace EditorSupport;

/// <summary>The indices of the layers "Walkable" and "UI3D", fixed at first use; -1 for a layer not defined.</summary>
public static class LayerDefine
{
    static int? walkable, ui3D;

    public static int Walkable => walkable ??= Layers.NameToLayer("Walkable");

    public static int UI3D => ui3D ??= Layers.NameToLayer("UI3D");

    internal static void ResetForTests() => walkable = ui3D = null;
}
