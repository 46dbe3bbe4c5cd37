using Vexa.Rendering;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Switches the UI clipping variant of its graphic's shader on: the graphic renders with a copy of its material with
/// "ENABLE_UI_CLIP" enabled. The copy is kept and reused while the base material stays the same; a copy of an
/// earlier base is destroyed.
/// </summary>
public sealed class UIClipModifier : Vexa.Behaviour, IMaterialModifier
{
    public const string Keyword = "ENABLE_UI_CLIP";

    Material? copy;
    Material? copiedFrom;

    public IUIMaterial? GetModifiedMaterial(IUIMaterial? baseMaterial)
    {
        if (baseMaterial is not Material source || !source.IsAlive)
            return baseMaterial;
        if (copy is { IsAlive: true } && ReferenceEquals(copiedFrom, source))
            return copy;
        DropCopy();
        copy = new Material(source) { Name = source.Name + " (clip)" };
        copy.EnableKeyword(Keyword);
        copiedFrom = source;
        return copy;
    }

    void DropCopy()
    {
        if (copy != null && copy.IsAlive)
            Vexa.VexaObject.Destroy(copy);
        copy = null;
        copiedFrom = null;
    }

    protected override void OnDestroyed() => DropCopy();
}
