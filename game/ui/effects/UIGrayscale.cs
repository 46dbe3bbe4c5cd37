using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>Greys its element through the shared effect material: 0 none, 255 fully, partly between. Scripts reach GrayScale.</summary>
[LuaBind(Exclude = ["New"])]
public sealed class UIGrayscale : Behaviour
{
    /// <summary>The grey amount; button transitions write it and call <see cref="Refresh"/>. Outside 0..255 it is held at the nearer end.</summary>
    [AuthoredField]
    [LuaHide]
    public int grayscale;

    UIMaterialEffect? materialEffect;

    public int GrayScale
    {
        get => grayscale;
        set
        {
            if (grayscale == value)
                return;
            grayscale = value;
            Refresh();
        }
    }

    protected override void OnCreated() => Refresh();

    protected override void OnDestroyed()
    {
        if (materialEffect == null || !materialEffect.IsAlive)
            return;
        var key = materialEffect.MaterialKey;
        key.GrayScale = 0;
        materialEffect.MaterialKey = key;
        materialEffect.MarkDirty();
    }

    [LuaHide]
    public void Refresh()
    {
        var holder = UIMaterialKeyWriter.Holder(this, ref materialEffect);
        var key = holder.MaterialKey;
        key.GrayScale = (byte)Math.Clamp(grayscale, 0, 255);
        holder.MaterialKey = key;
        holder.MarkDirty();
    }
}
