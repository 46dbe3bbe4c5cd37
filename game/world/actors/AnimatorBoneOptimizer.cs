using Vexa;

/// <summary>A marker that actor templates carry; it does nothing at run time.</summary>
public sealed class AnimatorBoneOptimizer : Behaviour
{
}
