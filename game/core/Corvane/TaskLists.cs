namespace Corvane;

/// <summary>The queue steps the three main-thread schedulers share.</summary>
internal static class TaskLists
{
    /// <summary>Moves every posted task, in posting order, holding the posted list's lock only for the move.</summary>
    public static void TakePosted(List<Action> posted, List<Action> executing)
    {
        lock (posted)
        {
            executing.AddRange(posted);
            posted.Clear();
        }
    }

    /// <summary>Moves the tasks due by <paramref name="now"/> in list order, in one pass; the others keep their order.</summary>
    public static void TakeDue<T>(List<T> delayed, float now, List<Action> executing) where T : struct, IDelayTime
    {
        int keep = 0;
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.Time <= now)
                executing.Add(d.Task);
            else
                delayed[keep++] = d;
        }
        delayed.RemoveRange(keep, delayed.Count - keep);
    }

    /// <summary>
    /// Runs the gathered tasks by index, re-reading the count, so work they queue lands in the source lists for the
    /// next update; each call is isolated and a failure goes to <paramref name="onError"/> (none: ignored).
    /// </summary>
    public static void RunAll(List<Action> executing, Action<Exception>? onError)
    {
        for (int i = 0; i < executing.Count; i++)
        {
            try
            {
                executing[i]();
            }
            catch (Exception e)
            {
                onError?.Invoke(e);
            }
        }
        executing.Clear();
    }
}
