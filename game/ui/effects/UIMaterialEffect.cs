using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Holds the element's effect key and hands its graphic the shared material of that key when the graphic asks for
/// the material to render with. The effect components write their fields of the key and mark the material dirty.
/// It holds one reference of the shared material from the first material rebuild after a key change until the
/// next key change or its destruction.
/// </summary>
public sealed class UIMaterialEffect : Behaviour, IMaterialModifier
{
    Graphic? graphic;
    UIEffectMaterialKey materialKey;
    Material? material;

    public UIEffectMaterialKey MaterialKey
    {
        get => materialKey;
        set
        {
            if (materialKey.Equals(value))
                return;
            materialKey = value;
            if (material != null)
            {
                UIEffectMaterials.Free(material);
                material = null;
            }
        }
    }

    /// <summary>The shared material held now, if any.</summary>
    public Material? Material => material;

    protected override void OnCreated() => graphic = SceneObject.GetComponent<Graphic>();

    protected override void OnEnabled() => MarkDirty();

    protected override void OnDisabled() => MarkDirty();

    protected override void OnDestroyed()
    {
        if (material != null)
        {
            UIEffectMaterials.Free(material);
            material = null;
        }
    }

    public void MarkDirty()
    {
        if (graphic != null && graphic.IsAlive)
            graphic.SetMaterialDirty();
    }

    /// <summary>The shared material of the key while enabled, else the graphic's own; masks apply to either through the canvas.</summary>
    public IUIMaterial? GetModifiedMaterial(IUIMaterial? baseMaterial)
    {
        if (!IsActiveAndEnabled)
            return baseMaterial;
        material ??= UIEffectMaterials.Get(materialKey);
        return material is { IsAlive: true } m ? m : baseMaterial;
    }
}
