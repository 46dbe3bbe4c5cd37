namespace Vexa;

/// <summary>Steps every live routine once per frame, and again at the end of the frame for end-of-frame waits.</summary>
internal sealed class RoutineRunner
{
    readonly List<Routine> active = new();
    readonly List<Routine> stepping = new();

    public int Count => active.Count;

    public void Start(Routine r)
    {
        r.Step();
        if (!r.IsDone)
            active.Add(r);
    }

    public void Run(bool endOfFrame)
    {
        // Copy so that routines started or stopped by a step don't disturb this pass.
        stepping.Clear();
        stepping.AddRange(active);
        for (int i = 0; i < stepping.Count; i++)
        {
            var r = stepping[i];
            if (!r.IsDone && r.Ready(endOfFrame))
                r.Step();
        }
        stepping.Clear();
        active.RemoveAll(static r => r.IsDone);
    }

    public void Clear()
    {
        active.Clear();
        stepping.Clear();
    }
}
