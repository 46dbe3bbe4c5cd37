/*
 * Describes the stencil test and write of one batch. It compares by value, which lets
 * UIBatch.CanMerge decide whether a graphic fits a batch, and UIRenderer copies it into the draw
 * state.
 */
namespace Vexa.UI;

/// <summary>How a UI batch treats the stencil buffer; the default tests and writes nothing.</summary>
public struct StencilState : IEquatable<StencilState>
{
    public bool Enabled;
    public int Reference;
    public int ReadMask;
    public int WriteMask;
    public StencilCompare Compare;
    public StencilOp PassOp;

    /// <summary>
    /// The other fields count only when Enabled is true, so leftover values in disabled states do
    /// not split batches.
    /// </summary>
    public readonly bool Equals(StencilState o) =>
        Enabled == o.Enabled && (!Enabled || (Reference == o.Reference && ReadMask == o.ReadMask && WriteMask == o.WriteMask && Compare == o.Compare && PassOp == o.PassOp));

    public override readonly bool Equals(object? obj) => obj is StencilState s && Equals(s);

    /// <summary>
    /// Disabled states share one hash, as they are equal whatever their other fields hold.
    /// </summary>
    public override readonly int GetHashCode() => Enabled ? HashCode.Combine(Reference, ReadMask, WriteMask, Compare, PassOp) : 0;

    public static bool operator ==(StencilState a, StencilState b) => a.Equals(b);

    public static bool operator !=(StencilState a, StencilState b) => !a.Equals(b);

    public override readonly string ToString() => Enabled ? $"stencil {Compare} ref {Reference} read {ReadMask} write {WriteMask} {PassOp}" : "stencil off";
}
