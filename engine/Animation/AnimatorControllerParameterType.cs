namespace Vexa.Animation;

/// <summary>Kinds of animator parameters, numbered as authored content stores them.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that a transition taking it clears.</summary>
    Trigger = 9,
}
