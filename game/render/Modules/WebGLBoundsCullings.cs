/*
 * Keeps the boxes in a slot list whose index is the caller's handle, and tests them in turn.
 * Instance creates the culler and registers it as an executer; Execute then calls TestPass, which
 * walks on from calcCullingIndex until a slot window or the budget runs out. Removed slots stay in
 * the list, marked free, and are reused through freeSlotIndices, so other handles keep their
 * meaning. After Dispose, Instance still returns the same object, which tests nothing until
 * Initialize is called again.
 */
using System.Numerics;

namespace Glimr.Modules;

/// <summary>
/// A CPU culler for objects the engine's own culling does not hide: after the main camera has rendered it tests a
/// budgeted share of the registered boxes against the camera and tells each observer when its box turns visible or
/// invisible. The pass resumes at a saved cursor in the next frame.
/// </summary>
public sealed class WebGLBoundsCullings : IExecute
{
    public sealed class WebGLCullingInfo
    {
        public enum WebGLSlotState
        {
            Free = 0,
            Using = 1,
        }

        public Vector3 center;
        public Vector3 extents;
        public float cullingNear;
        public float sizeCulling;
        public IBoundsCullingObserver? cullingObserver;
        public int observeParam;
        public WebGLSlotState slotState;
        public bool isActive = true;
        public bool lastSyncActiveState = true;

        public void Clear()
        {
            cullingObserver = null;
            slotState = WebGLSlotState.Free;
            isActive = true;
            lastSyncActiveState = true;
        }
    }

    const int slotsPerPass = 200;
    static WebGLBoundsCullings? impl;
    static readonly BoundsCullingSetting defaults = new();

    public bool isInitialized;
    public readonly List<WebGLCullingInfo> cullingInfos = new();
    public readonly List<int> freeSlotIndices = new();
    public int calcCullingIndex;

    public static WebGLBoundsCullings Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new WebGLBoundsCullings();
                impl.Initialize();
            }
            return impl;
        }
    }

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        Executers.Instance.AddExecuter(this, true);
    }

    public void Dispose()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        Executers.Instance.RemoveExectuter(this);
    }

    /// <summary>
    /// Takes the most recently freed slot, or grows the list. The visibility flags are not set
    /// here: a new info and one reset by Clear both start as visible.
    /// </summary>
    public int AddCullingBounds(float cx, float cy, float cz, float ex, float ey, float ez, float cullingNear, float sizeCulling,
        IBoundsCullingObserver? observer, int observeParam)
    {
        int slot;
        if (freeSlotIndices.Count > 0)
        {
            slot = freeSlotIndices[^1];
            freeSlotIndices.RemoveAt(freeSlotIndices.Count - 1);
        }
        else
        {
            slot = cullingInfos.Count;
            cullingInfos.Add(new WebGLCullingInfo());
        }
        var info = cullingInfos[slot];
        info.center = new Vector3(cx, cy, cz);
        info.extents = new Vector3(ex, ey, ez);
        info.cullingNear = cullingNear;
        info.sizeCulling = sizeCulling;
        info.cullingObserver = observer;
        info.observeParam = observeParam;
        info.slotState = WebGLCullingInfo.WebGLSlotState.Using;
        return slot;
    }

    public void UpdateCullingBounds(int slot, float cx, float cy, float cz, float ex, float ey, float ez, float cullingNear, float sizeCulling)
    {
        // The unsigned cast turns a negative slot into a huge number, so one comparison rejects
        // both -1 and slots past the end.
        if ((uint)slot >= (uint)cullingInfos.Count)
            return;
        var info = cullingInfos[slot];
        info.center = new Vector3(cx, cy, cz);
        info.extents = new Vector3(ex, ey, ez);
        info.cullingNear = cullingNear;
        info.sizeCulling = sizeCulling;
    }

    public void RemoveCullingBounds(int slot)
    {
        if ((uint)slot >= (uint)cullingInfos.Count)
            return;
        var info = cullingInfos[slot];
        // A slot removed twice goes on the free list once: handing it out twice would give two owners one slot.
        if (info.slotState == WebGLCullingInfo.WebGLSlotState.Free)
            return;
        // The observer gets no closing call, even if it was last told that its box is invisible.
        info.Clear();
        freeSlotIndices.Add(slot);
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.CamerRenderEnd && context.isMainCamera)
            TestPass(context);
    }

    void TestPass(PipelineContext context)
    {
        var setting = context.modulesSetting?.boundsCPUCulling ?? defaults;
        if (!setting.useBoundsCpuCulling || !isInitialized || context.camera == null)
            return;
        var pos = Cameras.cameraCullingPosition;
        float fov = context.camera.FieldOfView;
        int count = cullingInfos.Count;
        // Inclusive, so a pass visits at most the cursor's slot and the 200 after it, free ones
        // included; with no slots it is -1 and the loop is skipped.
        int last = Math.Min(calcCullingIndex + slotsPerPass, count - 1);
        // With the default budget of 10000 a test costs 200, so 50 tests end the pass: 120 used
        // boxes take three frames (50, 50, 20). A budget of 1 to 49 makes the cost 0, and then
        // only the slot window ends the pass.
        int cost = setting.budgetPerFrame / 50;
        int budget = setting.budgetPerFrame;
        for (int i = calcCullingIndex; i <= last; i++)
        {
            // Moved on before the test, so that a stop at the budget check below resumes after
            // this box.
            calcCullingIndex = i + 1;
            var info = cullingInfos[i];
            if (info.slotState == WebGLCullingInfo.WebGLSlotState.Free)
                continue;
            // A box whose centre lies within cullingNear stays active whatever its size: at
            // distance 8 with cullingNear 10, 64 <= 100 settles it without the size test.
            info.isActive = Vector3.DistanceSquared(pos, info.center) <= info.cullingNear * info.cullingNear
                || Culling.CPUCullingUtility.SizeTestInEvalute(pos, fov, info.center, info.extents, info.sizeCulling);
            // Both flags start true, so an observer hears nothing until its box first fails the
            // test.
            if (info.isActive != info.lastSyncActiveState)
            {
                info.lastSyncActiveState = info.isActive;
                info.cullingObserver?.OnCullingInvoke(info.isActive, info.observeParam);
            }
            budget -= cost;
            if (budget < 1)
                break;
        }
        if (calcCullingIndex >= count)
            calcCullingIndex = 0;
    }

    /// <summary>A fresh culler (tests).</summary>
    internal static void ResetForTests() => impl = null;
}
