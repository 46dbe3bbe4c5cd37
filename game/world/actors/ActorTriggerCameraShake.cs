using System.Numerics;
using Vexa;
using Vexa.Animation;

/// <summary>An authored camera-shake slot of an actor's event; shakes come from the scripts, not from here.</summary>
[Serializable]
public sealed class ActorTriggerCameraShake : ActorTriggerBase
{
    [AuthoredField]
    internal float duration = 0.25f;

    [AuthoredField]
    internal Vector3 intensity = new(0, 0.25f, 0.25f);

    [AuthoredField]
    internal AnimationCurve damper = AnimationCurve.Linear(0, 1, 1, 0);

    public float Duration => duration;

    public Vector3 Intensity => intensity;

    public AnimationCurve Damper => damper;

    protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
    }
}
