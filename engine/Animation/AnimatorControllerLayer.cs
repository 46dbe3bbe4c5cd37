namespace Vexa.Animation;

/// <summary>
/// One layer of a controller: a state machine (states, any-state transitions, a default state), a weight and
/// optionally a mask of the paths it animates (a path covers the objects below it too). Layers above the first
/// override what lies below them by their weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public float DefaultWeight { get; set; }

    /// <summary>Short name or full path of the state the layer starts in; the first state when empty.</summary>
    public string DefaultState { get; set; } = string.Empty;

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    /// <summary>Paths this layer may animate; null or empty: every path.</summary>
    public string[]? Mask { get; set; }

    internal int DefaultIndex;

    public AnimatorState AddState(string name, AnimationClip? motion = null, string machine = "")
    {
        var s = new AnimatorState(name) { Motion = motion, Machine = machine };
        States.Add(s);
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorStateTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    internal int FindState(int hash)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].NameHash == hash || States[i].FullPathHash == hash)
                return i;
        return -1;
    }
}
