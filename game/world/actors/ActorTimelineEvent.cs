using Corvane;
using Vexa;
using Vexa.Animation;

/// <summary>
/// Lets one actor template move the firing points of named timeline events of its animator without touching the
/// shared controller: each time the component is enabled, every timeline event of the animator's own behaviours whose
/// name is listed takes the listed normalized time.
/// </summary>
public sealed class ActorTimelineEvent : Behaviour
{
    /// <summary>A firing point for the timeline events of one name.</summary>
    public struct EventTime
    {
        public string EventName;
        public float NormalizedTime;
    }

    /// <summary>Names are unique within the list.</summary>
    [AuthoredField]
    internal EventTime[] eventTimes = [];

    internal Animator? animator;

    protected override void OnCreated() => animator = GetComponent<Animator>();

    protected override void OnEnabled() => RefreshEventTimeline();

    /// <summary>Writes the listed times into every timeline behaviour of the animator; without a controller nothing.</summary>
    public void RefreshEventTimeline()
    {
        var a = animator;
        if (a == null || !Alive(a) || a.RuntimeAnimatorController == null)
            return;
        var lookup = new Dictionary<string, float>(eventTimes.Length, StringComparer.Ordinal);
        for (int i = 0; i < eventTimes.Length; i++)
            if (eventTimes[i].EventName != null)
                lookup[eventTimes[i].EventName] = eventTimes[i].NormalizedTime;
        var behaviours = a.GetBehaviours<AnimatorTimelineBehaviour>();
        for (int i = 0; i < behaviours.Length; i++)
            ReplaceTimeline(behaviours[i], lookup);
    }

    /// <summary>Each timeline event of the behaviour, in order, whose name is in the lookup takes the looked-up time.</summary>
    public static void ReplaceTimeline(AnimatorTimelineBehaviour behaviour, Dictionary<string, float> lookup)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ArgumentNullException.ThrowIfNull(lookup);
        var events = behaviour.TimelineEvents;
        if (events == null)
            return;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e != null && e.EventName is { } name && lookup.TryGetValue(name, out float time))
                e.NormalizedTime = time;
        }
    }
}
