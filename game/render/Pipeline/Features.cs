/*
 * Holds one item per feature and pass event, and runs an item when its camera rule, its quality
 * rule and its optional trigger all agree. ForwardRender asks GetAttributeFlag what each camera
 * needs at frame begin, then sends process steps here, while passes such as EarlyDrawPass raise
 * pass events. While either kind of run is under way, isFeaturesExecuing sends additions and
 * removals to the waiting lists, so that linkList does not change under the loop. The
 * MonitorRenderEnd step closes the frame: it forgets the trigger answers and then merges the
 * waiting lists.
 */
using Glimr.Analyze;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// The registered render features: runs them at pass events and at process steps for the cameras, quality profile
/// and triggers they pass, defers registrations made while features run, and keeps the override sky.
/// </summary>
public sealed class Features : IExecute
{
    public sealed class FeatureItem
    {
        public Camera? camera;
        /// <summary>
        /// Recorded at registration, when the given camera was the main one. The item then follows
        /// whichever camera is main, even if that is another object later.
        /// </summary>
        public bool isMainCamera;
        public bool isExecuteInEditMode;
        public PassEvent passEvent;
        public IFeature feature = null!;
        public Type featureType = null!;
        public string featureName = string.Empty;
        public CameraTagFlag cameraTagFlag;
        /// <summary>
        /// The trigger's answer for the current frame; evaluated tells a stored false from a
        /// question not asked yet.
        /// </summary>
        public (bool evaluated, bool answer) isTrigger;
        public IFeatureTrigger? featureTrigger;
        public string profillingName = string.Empty;
        public bool ignoreQualityCheck;

        /// <summary>
        /// Asks the trigger once and repeats the stored answer until Clear. The first camera to get
        /// this far decides for the later ones of the frame: if it gets false, the next camera gets
        /// false without a new check. An item without a trigger passes.
        /// </summary>
        public bool IsTrigger(PipelineContext context)
        {
            if (featureTrigger == null)
                return true;
            if (!isTrigger.evaluated)
                isTrigger = (true, featureTrigger.OnCheckTrigger(context));
            return isTrigger.answer;
        }

        public void Clear() => isTrigger = (false, false);
    }

    static Features? impl;

    ISkybox? overrideSkybox;
    public List<FeatureItem> linkList = new();
    public List<FeatureItem> waitAddLinkList = new();
    public List<IFeature> waitDelLinkList = new();
    public bool isFeaturesExecuing;
    public bool isInitialized;
    /// <summary>
    /// Items flagged SingleInPassEvent that already ran in the current pass event; emptied when
    /// that run ends.
    /// </summary>
    readonly List<FeatureItem> tempFeatureItems = new();

    public static Features Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new Features();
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
        linkList = new List<FeatureItem>();
        waitAddLinkList = new List<FeatureItem>();
        waitDelLinkList = new List<IFeature>();
        isFeaturesExecuing = false;
    }

    public void Dispose() => isInitialized = false;

    public void SetOverrideSkybox(ISkybox? skybox) => overrideSkybox = skybox;

    public ISkybox? GetOVerrideSkybox() => overrideSkybox;

    public void AddFeature(IFeature feature, CameraTagFlag cameraTagFlag, PassEvent passEvent, bool isExecuteInEditMode,
        IFeatureTrigger? featureTrigger, bool ignoreQualityCheck) =>
        AddFeature(string.Empty, feature, null, cameraTagFlag, passEvent, isExecuteInEditMode, featureTrigger, ignoreQualityCheck);

    /// <summary>
    /// The same feature object may be registered under several pass events, one item each, but only
    /// once per pass event. Its type and main-camera status are read now and not refreshed later.
    /// </summary>
    internal void AddFeature(string featureName, IFeature? feature, Camera? camera, CameraTagFlag cameraTagFlag, PassEvent passEvent,
        bool isExecuteInEditMode, IFeatureTrigger? featureTrigger, bool ignoreQualityCheck)
    {
        if (feature == null)
        {
            Log.Error("[Features] AddFeature，feauter is null");
            return;
        }
        // Both lists are searched because an addition made during a run is not in linkList yet; a
        // second one in the same run would otherwise get through.
        if (Holds(linkList, feature, passEvent) || Holds(waitAddLinkList, feature, passEvent))
        {
            Log.Error("[Features] AddFeature，不允许重复添加Feature到同个pass中");
            return;
        }
        var item = new FeatureItem
        {
            camera = camera,
            isMainCamera = camera != null && ReferenceEquals(camera, Cameras.mainCamera),
            isExecuteInEditMode = isExecuteInEditMode,
            passEvent = passEvent,
            feature = feature,
            featureType = feature.GetType(),
            featureName = featureName ?? string.Empty,
            cameraTagFlag = cameraTagFlag,
            featureTrigger = featureTrigger,
            profillingName = feature.GetType().Name,
            ignoreQualityCheck = ignoreQualityCheck,
        };
        (isFeaturesExecuing ? waitAddLinkList : linkList).Add(item);
    }

    static bool Holds(List<FeatureItem> list, IFeature feature, PassEvent passEvent)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].feature, feature) && list[i].passEvent == passEvent)
                return true;
        return false;
    }

    /// <summary>
    /// Takes out the feature under whatever pass events it has. During a run, additions still
    /// waiting are dropped at once, while items in linkList stay, and can still run, until the end
    /// of the frame.
    /// </summary>
    public void RemoveFeature(IFeature feature)
    {
        if (isFeaturesExecuing)
        {
            RemoveAll(waitAddLinkList, feature);
            waitDelLinkList.Add(feature);
        }
        else
            RemoveAll(linkList, feature);
    }

    static void RemoveAll(List<FeatureItem> list, IFeature feature)
    {
        // Walks backwards because RemoveAt shifts later items down; a forward walk would step over
        // the neighbour of a removed item.
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i].feature, feature))
                list.RemoveAt(i);
    }

    /// <summary>The number of registered items (both pass events of a feature count).</summary>
    public int Count => linkList.Count;

    /// <summary>
    /// One match out of four is enough: the same camera object, the main camera, an edit-mode
    /// camera, or the camera's tag. cameraTagFlag is a bit mask indexed by tag, so a tag of value 3
    /// tests the bit of value 8.
    /// </summary>
    bool IsVisitCamera(FeatureItem item, PipelineContext context)
    {
        var cam = context.camera;
        if (item.camera != null && ReferenceEquals(item.camera, cam))
            return true;
        if (item.isMainCamera && context.isMainCamera)
            return true;
        if (item.isExecuteInEditMode && context.isEditModeCamera)
            return true;
        return ((int)item.cameraTagFlag & (1 << (int)context.cameraTag)) != 0;
    }

    /// <summary>
    /// An item with a name is looked up by it in featuresSetting, one without by its type in
    /// srpFeaturesSettings. Missing settings count as disabled, so only ignoreQualityCheck lets a
    /// feature run without them.
    /// </summary>
    static bool IsQualityOpen(FeatureItem item, PipelineContext context)
    {
        if (item.ignoreQualityCheck)
            return true;
        if (item.featureName.Length > 0)
            return context.featuresSetting != null && context.featuresSetting.IsQualityEnable(item.featureName);
        if (context.srpFeaturesSettings == null)
            return false;
        return context.srpFeaturesSettings.IsQualityEnable(item.featureType);
    }

    /// <summary>
    /// The trigger comes last because its first answer is kept for the frame: a camera that fails
    /// the camera or quality check must not be the one that settles it.
    /// </summary>
    bool IsExecuteInPass(FeatureItem item, PipelineContext context) =>
        IsVisitCamera(item, context) && IsQualityOpen(item, context) && item.IsTrigger(context);

    /// <summary>
    /// Joins the needs of the features that would run for the context's camera, whatever their pass
    /// event. The checks may settle a trigger's answer here, before the camera renders.
    /// </summary>
    public AttributeFlag GetAttributeFlag(PipelineContext context)
    {
        var f = AttributeFlag.None;
        for (int i = 0; i < linkList.Count; i++)
        {
            var item = linkList[i];
            if (IsExecuteInPass(item, context))
                f |= item.feature.GetAttributeFlag(context);
        }
        return f;
    }

    /// <summary>Runs the features of one pass event, in registration order.</summary>
    public void Execute(PassEvent passEvent, PipelineContext context)
    {
        isFeaturesExecuing = true;
        for (int i = 0; i < linkList.Count; i++)
        {
            var item = linkList[i];
            if (item.passEvent != passEvent || !IsExecuteInPass(item, context))
                continue;
            // Lets only the first eligible item of a feature type run in this pass event. With
            // flagged items of types X, Y and X, the third is skipped.
            if ((item.feature.GetAttributeFlag(context) & AttributeFlag.SingleInPassEvent) != 0)
            {
                bool seen = false;
                for (int k = 0; k < tempFeatureItems.Count; k++)
                    if (tempFeatureItems[k].featureType == item.featureType)
                    {
                        seen = true;
                        break;
                    }
                if (seen)
                    continue;
                tempFeatureItems.Add(item);
            }
            Profilings.Begin(item.profillingName, ProfilingLevel.Level3);
            item.feature.Execute(passEvent, context);
            Profilings.End(item.profillingName, ProfilingLevel.Level3);
        }
        // Emptied so that the same type can run again at the next pass event or for the next
        // camera.
        tempFeatureItems.Clear();
        isFeaturesExecuing = false;
    }

    /// <summary>Runs the step side of every feature; at frame end clears triggers and applies deferred changes.</summary>
    public void Execute(ProcessStep step, PipelineContext context)
    {
        isFeaturesExecuing = true;
        // The three camera steps apply all the checks; the other steps are not tied to one camera
        // and apply the quality check alone. passEvent is not looked at, so a feature registered
        // under two pass events gets the step twice.
        bool perCamera = step is ProcessStep.CameraRenderBegin or ProcessStep.CamerRender or ProcessStep.CamerRenderEnd;
        for (int i = 0; i < linkList.Count; i++)
        {
            var item = linkList[i];
            bool run = perCamera ? IsQualityOpen(item, context) && IsVisitCamera(item, context) && item.IsTrigger(context) : IsQualityOpen(item, context);
            if (!run)
                continue;
            Profilings.Begin(item.profillingName, ProfilingLevel.Level3);
            item.feature.Execute(step, context);
            Profilings.End(item.profillingName, ProfilingLevel.Level3);
        }
        isFeaturesExecuing = false;
        // The flag has to be down by now, since TryHandleWaitLinkList returns without merging
        // while it is up.
        if (step == ProcessStep.MonitorRenderEnd)
        {
            for (int i = 0; i < linkList.Count; i++)
                linkList[i].Clear();
            TryHandleWaitLinkList();
        }
    }

    /// <summary>
    /// Waiting additions join the end of linkList in the order they were requested and take part
    /// from the next frame on; removals are applied after them.
    /// </summary>
    void TryHandleWaitLinkList()
    {
        if (isFeaturesExecuing)
            return;
        for (int i = 0; i < waitAddLinkList.Count; i++)
            linkList.Add(waitAddLinkList[i]);
        waitAddLinkList.Clear();
        for (int i = waitDelLinkList.Count - 1; i >= 0; i--)
            RemoveAll(linkList, waitDelLinkList[i]);
        waitDelLinkList.Clear();
    }

    /// <summary>A fresh registry (tests).</summary>
    internal static void ResetForTests() => impl = null;
}
