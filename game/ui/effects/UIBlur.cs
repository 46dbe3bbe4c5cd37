using Vexa;

namespace Corvane;

/// <summary>Blurs its element through the shared effect material: a whole-number blur distance of 0 to 255.</summary>
public sealed class UIBlur : Behaviour
{
    [AuthoredField]
    float blur;
    UIMaterialEffect? materialEffect;

    public float Blur
    {
        get => blur;
        set
        {
            if (blur == value)
                return;
            blur = value;
            Refresh();
        }
    }

    protected override void OnCreated() => Refresh();

    protected override void OnEnabled() => Refresh();

    // The blur leaves the key when it stops, so the shared material it asked for can go.
    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    public void Refresh() => Write(UIMaterialKeyWriter.ToByte(blur));

    void Leave()
    {
        if (materialEffect != null && materialEffect.IsAlive)
            Write(0);
    }

    void Write(float distance)
    {
        var holder = UIMaterialKeyWriter.Holder(this, ref materialEffect);
        var key = holder.MaterialKey;
        key.BlurDistance = distance;
        holder.MaterialKey = key;
        holder.MarkDirty();
    }
}
