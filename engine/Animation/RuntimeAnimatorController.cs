using Vexa.Assets;

namespace Vexa.Animation;

/// <summary>What an animator runs: a controller, or an override controller that swaps some of a controller's clips.</summary>
public abstract class RuntimeAnimatorController : Asset
{
    int stamp;

    /// <summary>The clips the states play, overrides applied, each once.</summary>
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>The state machines behind it; null for an override controller without a base.</summary>
    internal abstract AnimatorController? Graph { get; }

    /// <summary>The clip a state authored with <paramref name="original"/> plays.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? original);

    /// <summary>Grows with every change animators must see (a swapped clip).</summary>
    internal virtual int ChangeStamp => stamp;

    internal void Changed() => stamp++;

    /// <summary>An asset named by a reference held in this asset: an empty bundle name means this asset's bundle.</summary>
    internal T? ResolveRef<T>(AssetRef r) where T : Asset => BundleRefs.Resolve<T>(this, r);
}
