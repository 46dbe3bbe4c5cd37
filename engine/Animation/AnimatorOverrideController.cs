using Vexa.Assets;

namespace Vexa.Animation;

/// <summary>
/// A controller's state machines with some clips swapped: each slot is a clip of the base controller (a placeholder)
/// and may hold another clip to play in its place. Swapping a slot reaches every animator running this controller at
/// its next step. Stored in bundles under the tag "animoverride".
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    public const string Tag = "animoverride";

    readonly Dictionary<AnimationClip, AnimationClip?> overrides = new(ReferenceEqualityComparer.Instance);
    RuntimeAnimatorController? baseController;
    AssetRef baseRef;
    List<(AssetRef Original, AssetRef Override)>? authored;

    public AnimatorOverrideController()
    {
    }

    public AnimatorOverrideController(RuntimeAnimatorController controller) => baseController = controller;

    public override string TypeTag => Tag;

    /// <summary>The controller whose clips this one swaps.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get
        {
            ResolveAuthored();
            return baseController;
        }
        set
        {
            if (ReferenceEquals(value, this))
                throw new ArgumentException("An override controller cannot override itself.", nameof(value));
            baseController = value;
            overrides.Clear();
            Changed();
        }
    }

    internal override AnimatorController? Graph => RuntimeAnimatorController?.Graph;

    internal override int ChangeStamp => base.ChangeStamp + (baseController?.ChangeStamp ?? 0);

    /// <summary>The clip a slot plays: its override, or the placeholder itself when none is set. Setting null clears it.</summary>
    public AnimationClip? this[AnimationClip original]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(original);
            ResolveAuthored();
            return overrides.TryGetValue(original, out var o) && o != null ? o : original;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(original);
            ResolveAuthored();
            if (overrides.TryGetValue(original, out var old) && ReferenceEquals(old, value))
                return;
            if (value == null || ReferenceEquals(value, original))
                overrides.Remove(original);
            else
                overrides[original] = value;
            Changed();
        }
    }

    /// <summary>The slot of the base controller's clip of that name.</summary>
    public AnimationClip? this[string originalName]
    {
        get => FindOriginal(originalName) is { } c ? this[c] : null;
        set
        {
            var c = FindOriginal(originalName) ?? throw new ArgumentException($"No clip {originalName} in the base controller.", nameof(originalName));
            this[c] = value;
        }
    }

    /// <summary>Number of slots: the distinct clips of the base controller.</summary>
    public int OverridesCount => RuntimeAnimatorController?.AnimationClips.Length ?? 0;

    /// <summary>Fills <paramref name="list"/> with each slot and its override (null when none).</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        foreach (var c in RuntimeAnimatorController?.AnimationClips ?? [])
            list.Add(new(c, overrides.TryGetValue(c, out var o) ? o : null));
    }

    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ResolveAuthored();
        foreach (var (original, replacement) in list)
        {
            if (replacement == null || ReferenceEquals(original, replacement))
                overrides.Remove(original);
            else
                overrides[original] = replacement;
        }
        Changed();
    }

    public override AnimationClip[] AnimationClips
    {
        get
        {
            var source = RuntimeAnimatorController?.AnimationClips ?? [];
            var result = new List<AnimationClip>(source.Length);
            foreach (var c in source)
            {
                var r = Resolve(c);
                if (r != null && !result.Contains(r))
                    result.Add(r);
            }
            return result.ToArray();
        }
    }

    internal override AnimationClip? Resolve(AnimationClip? original)
    {
        if (original == null)
            return null;
        ResolveAuthored();
        var inner = baseController?.Resolve(original) ?? original;
        return overrides.TryGetValue(original, out var o) && o != null ? o : inner;
    }

    AnimationClip? FindOriginal(string name)
    {
        foreach (var c in RuntimeAnimatorController?.AnimationClips ?? [])
            if (c.Name == name)
                return c;
        return null;
    }

    // Content names the base and the clips; they are looked up in the bundles at first use.
    void ResolveAuthored()
    {
        if (authored == null)
            return;
        var pending = authored;
        authored = null;
        baseController ??= ResolveRef<RuntimeAnimatorController>(baseRef);
        foreach (var (o, r) in pending)
        {
            var original = ResolveRef<AnimationClip>(o);
            var replacement = ResolveRef<AnimationClip>(r);
            if (original != null && replacement != null)
                overrides[original] = replacement;
        }
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        baseRef.Write(w);
        var list = authored ?? [];
        w.I32(list.Count);
        foreach (var (o, r) in list)
        {
            o.Write(w);
            r.Write(w);
        }
        return w.ToArray();
    }

    /// <summary>An override controller as content names it: the base and (placeholder, replacement) pairs.</summary>
    public static AnimatorOverrideController FromRefs(AssetRef controller, IEnumerable<(AssetRef Original, AssetRef Override)> pairs)
        => new() { baseRef = controller, authored = new(pairs) };

    public static AnimatorOverrideController Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown override controller version");
        var controller = AssetRef.Read(ref r);
        int n = r.Count(24);
        var pairs = new List<(AssetRef, AssetRef)>(n);
        for (int i = 0; i < n; i++)
            pairs.Add((AssetRef.Read(ref r), AssetRef.Read(ref r)));
        if (!r.AtEnd)
            throw new BundleFormatException("override controller has trailing bytes");
        return FromRefs(controller, pairs);
    }
}
