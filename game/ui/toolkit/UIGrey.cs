using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>Gives every graphic on its object and below it a grey material, or its default material back.</summary>
[LuaBind(Exclude = ["New", "EffectTag"])]
public sealed class UIGrey : Behaviour
{
    /// <summary>Objects with this tag keep their own material.</summary>
    public const string EffectTag = "UIEffect";

    static readonly List<Graphic> scratch = new();

    [AuthoredField]
    bool isGrey;

    public bool GetIsGrey() => isGrey;

    /// <summary>Nothing when the state does not change, or when greying without a material.</summary>
    public void SetIsGrey(bool isGrey, IUIMaterial? greyMaterial)
    {
        if (this.isGrey == isGrey || isGrey && greyMaterial == null)
            return;
        this.isGrey = isGrey;
        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++)
        {
            var g = scratch[i];
            if (!g.SceneObject.CompareTag(EffectTag))
                g.Material = isGrey ? greyMaterial : null;
        }
        scratch.Clear();
    }
}
