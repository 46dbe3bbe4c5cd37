using Vexa.Rendering;
using Vexa.UI;

/// <summary>A image drawn grey by its own material of "UI/Rect-Grey", never left out by a rectangular mask.</summary>
public class RectGreyImage : Image
{
    Material? m_material;

    public override IUIMaterial? DefaultMaterial => RectGreyMaterial.Make(ref m_material) ?? base.DefaultMaterial;

    protected override bool CullsOutsideClip => false;
}
