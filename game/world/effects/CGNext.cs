using Vexa;
using Vexa.Timeline;

/// <summary>
/// Chains two timelines inside a cutscene object: when <c>current</c> holds at its last frame, its object goes off and
/// <c>next</c> takes over. A timeline stopped before its end never hands over.
/// </summary>
public sealed class CGNext : Behaviour, IFrameHandler
{
    [AuthoredField]
    internal PlayableDirector? current;
    [AuthoredField]
    internal PlayableDirector? next;
    double duration;

    public PlayableDirector? Current
    {
        get => current;
        set => current = value;
    }

    public PlayableDirector? Next
    {
        get => next;
        set => next = value;
    }

    public double Duration => duration;

    protected override void OnCreated() => duration = current != null && current.IsAlive ? current.Duration : 0;

    public void OnFrame()
    {
        if (current == null || next == null || !current.IsAlive || !next.IsAlive)
            return;
        if (current.State != DirectorState.Playing || Math.Abs(current.Time - duration) > 0.0001)
            return;
        current.SceneObject.SetActive(false);
        next.SceneObject.SetActive(true);
        current.Stop();
        next.Play();
        Log.Info("Play: " + next.Name);
    }
}
