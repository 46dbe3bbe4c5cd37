using Vexa;
using Vexa.Animation;

namespace Corvane;

/// <summary>
/// Raises events at authored points of a state's playback, once per loop. A loop change that an event's point was
/// not reached in fires it late, once, so a long frame or a jump over several loops still delivers it.
/// </summary>
public sealed class AnimatorTimelineBehaviour : StateMachineBehaviour
{
    /// <summary>One event of the state's timeline; one object per entry, so changes made to it last.</summary>
    [Serializable]
    public sealed class TimelineEvent
    {
        [AuthoredField]
        internal float normalizedTime;

        [AuthoredField]
        internal AnimatorAction action;

        int loopCount;
        bool hasTriggered;

        public TimelineEvent()
        {
        }

        public TimelineEvent(float normalizedTime, AnimatorAction action)
        {
            this.normalizedTime = normalizedTime;
            this.action = action;
        }

        public float NormalizedTime
        {
            get => normalizedTime;
            set => normalizedTime = value;
        }

        public string EventName => action.EventName;

        public int LoopCount
        {
            get => loopCount;
            set => loopCount = value;
        }

        public bool HasTriggered
        {
            get => hasTriggered;
            set => hasTriggered = value;
        }

        public void TriggerAction(Animator animator, AnimatorStateInfo stateInfo) => action.TriggerAction(animator, stateInfo);
    }

    [AuthoredField]
    internal TimelineEvent[]? timelineEvents;

    public TimelineEvent[]? TimelineEvents => timelineEvents;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var events = timelineEvents;
        if (events == null)
            return;
        for (int i = 0; i < events.Length; i++)
        {
            events[i].HasTriggered = false;
            events[i].LoopCount = 0;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var events = timelineEvents;
        if (events == null)
            return;
        float t = stateInfo.NormalizedTime;
        int loop = (int)MathF.Floor(t);
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (loop > e.LoopCount)
            {
                if (e.HasTriggered)
                    e.HasTriggered = false;
                else if (e.NormalizedTime >= 0f && e.NormalizedTime <= 1f)
                    e.TriggerAction(animator, stateInfo);
                e.LoopCount = loop;
            }
            if (!e.HasTriggered && t - loop >= e.NormalizedTime)
            {
                e.TriggerAction(animator, stateInfo);
                e.HasTriggered = true;
            }
        }
    }
}
