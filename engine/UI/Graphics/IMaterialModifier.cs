namespace Vexa.UI;

/// <summary>A component that picks the material the graphic on its object renders with, in component order.</summary>
public interface IMaterialModifier
{
    IUIMaterial? GetModifiedMaterial(IUIMaterial? baseMaterial);
}
