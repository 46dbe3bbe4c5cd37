using Vexa.Animation;

namespace Corvane;

/// <summary>A listener of one animator event: the event's parameter and the state that raised it.</summary>
public delegate void AnimatorEventDelegate(string param, AnimatorStateInfo stateInfo);
