using Vexa;

namespace Corvane;

/// <summary>What the material-side effects share: the element's key holder, found or added on first use.</summary>
static class UIMaterialKeyWriter
{
    public static UIMaterialEffect Holder(Component owner, ref UIMaterialEffect? materialEffect)
    {
        if (materialEffect == null || !materialEffect.IsAlive)
            materialEffect = owner.GetOrAddComponent<UIMaterialEffect>();
        return materialEffect;
    }

    /// <summary>A whole number in 0..255: values outside are held at the nearer end.</summary>
    public static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Truncate(float.IsNaN(value) ? 0 : Math.Clamp(value, -1e9f, 1e9f)), 0, 255);
}
