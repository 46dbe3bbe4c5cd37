using Corvane;
using Vexa;

/// <summary>
/// Decides every 0.2 s of game time, for each registered decoration object, whether it is culled: at or beyond its
/// distance from the main camera, or behind the camera's plane. Driven by the camera rig's per-frame step.
/// </summary>
public sealed class CameraCullObjMgr : Singleton<CameraCullObjMgr>
{
    const float Interval = 0.2f;

    float nextCheckCullTime;
    readonly HashSet<CameraCullObj> cullObjs = new();
    readonly List<CameraCullObj> walk = new();

    public int Count => cullObjs.Count;

    public void AddCullObj(CameraCullObj obj) => cullObjs.Add(obj);

    public void RemoveCullObj(CameraCullObj obj) => cullObjs.Remove(obj);

    public void UpdateCull()
    {
        float now = Time.TimeSinceStart;
        if (now - nextCheckCullTime < Interval)
            return;
        nextCheckCullTime = now;
        // A refresh may deactivate an object, which can change the set: walk a copy kept for the purpose.
        walk.Clear();
        foreach (var o in cullObjs)
            walk.Add(o);
        for (int i = 0; i < walk.Count; i++)
        {
            var o = walk[i];
            if (VexaObject.Alive(o))
                o.RefreshCullStatus();
        }
        walk.Clear();
    }

    /// <summary>Back to no objects and no check yet (an engine restart in tests).</summary>
    internal void Reset()
    {
        cullObjs.Clear();
        nextCheckCullTime = 0;
    }
}
