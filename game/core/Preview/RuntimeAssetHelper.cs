using System.Collections;
using Corvane;
using Vexa;
using Vexa.Script;

/// <summary>Asset-writing helpers of the developer tools; registered with the scripts, which call only its handle.</summary>
[LuaBind]
public static class RuntimeAssetHelper
{
    /// <summary>Creates the folder part of <paramref name="path"/> when it is missing.</summary>
    [LuaHide]
    public static void InsureDirectory(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
    }

    /// <summary>A running write, stopped by the scripts through <see cref="Stop"/>. Script-bound.</summary>
    [LuaBind]
    public sealed class WriteHandle
    {
        Routine? routine;

        [LuaHide]
        public WriteHandle(IEnumerator? task)
        {
            if (task != null)
                routine = Scheduler.RunCoroutine(task);
        }

        /// <summary>Stops the frame-spanning task through the framework scheduler, when there is one.</summary>
        public void Stop()
        {
            if (routine == null)
                return;
            Scheduler.StopShcCoroutine(routine);
            routine = null;
        }
    }
}
