using Vexa.Assets;

namespace Vexa.Animation;

/// <summary>
/// A state of a layer's state machine: the clip it plays (its motion), a speed (times a float parameter when one is
/// named), a tag, its transitions and the behaviours placed on it. States may sit in nested state machines, which only
/// name them: the full path is the layer name, the machines and the state name joined by '.'.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<Func<StateMachineBehaviour?>> behaviours = new();
    internal readonly List<(string Type, string Json)> authoredBehaviours = new();

    public AnimatorState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Nested state machines between the layer and the state, '.'-separated; empty for the layer's own.</summary>
    public string Machine { get; set; } = string.Empty;

    public string Tag { get; set; } = string.Empty;

    public AnimationClip? Motion { get; set; }

    /// <summary>The motion as authored content names it; resolved from the controller's bundle when first bound.</summary>
    public AssetRef MotionRef { get; set; }

    public float Speed { get; set; } = 1f;

    public string? SpeedParameter { get; set; }

    public List<AnimatorStateTransition> Transitions { get; } = new();

    public int FullPathHash { get; internal set; }

    public int TagHash { get; internal set; }

    internal int SpeedParameterIndex = -1;

    public AnimatorStateTransition AddTransition(string destination)
    {
        var t = new AnimatorStateTransition(destination);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Places a behaviour: <paramref name="create"/> makes the instance of each animator.</summary>
    public void AddBehaviour(Func<StateMachineBehaviour?> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        behaviours.Add(create);
    }

    public void AddBehaviour<T>() where T : StateMachineBehaviour, new() => behaviours.Add(static () => new T());

    /// <summary>Places a behaviour by registered type name with its authored fields as JSON.</summary>
    public void AddBehaviour(string typeName, string fieldsJson)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(fieldsJson);
        authoredBehaviours.Add((typeName, fieldsJson));
        behaviours.Add(() => StateMachineBehaviours.Create(typeName, fieldsJson));
    }

    public int BehaviourCount => behaviours.Count;
}
