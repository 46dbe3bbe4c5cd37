/*
 * Describes a buffer's load, store and clear as one value and turns it into the engine's
 * LoadAction and StoreAction. Constructing with a clear, or adding one later, drops a load the
 * clear makes pointless; OptimizeAction can drop the depth store as well. The reduced actions take
 * effect only while the global switch is on and the platform supports them; otherwise the getters
 * answer Load and Store. It is a mutable struct, so changes affect only the copy they are made on.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>How one buffer is loaded, stored and cleared when a target is bound.</summary>
public struct RenderBufferAction
{
    /// <summary>
    /// Set once per frame from the optimize settings by PipelineContext.AssemblySetting.
    /// </summary>
    public static bool isEnableOptimize;
    /// <summary>
    /// Names are formatted once per action and reused, which avoids a new string on each bind. The
    /// two caches must stay separate because their keys overlap: key 1 means Load_Store here, but
    /// Load_Store with Load_NoStore in the pair cache.
    /// </summary>
    public static readonly Dictionary<int, string> colorActionCmdNameDic = new();
    public static readonly Dictionary<int, string> actionCmdNameDic = new();

    public RenderBufferType bufferType;
    public RenderBufferActionType actionType;
    public ClearFlag clearFlag;
    public Color clearColor;

    /// <summary>
    /// No clear is set, so there is nothing to optimise and the action is kept exactly as given.
    /// </summary>
    public RenderBufferAction(RenderBufferType bufferType, RenderBufferActionType actionType)
    {
        this.bufferType = bufferType;
        this.actionType = actionType;
        clearFlag = ClearFlag.None;
        clearColor = new Color(0, 0, 0, 1);
    }

    public RenderBufferAction(RenderBufferType bufferType, RenderBufferActionType actionType, ClearFlag clearFlag, Color clearColor)
    {
        this.bufferType = bufferType;
        this.actionType = actionType;
        this.clearFlag = clearFlag;
        this.clearColor = clearColor;
        AutoOptimizeAction();
    }

    static readonly Color clearBlack = new(0, 0, 0, 0);

    public static RenderBufferAction ColorOnlyStore => new(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store);
    public static RenderBufferAction ColorOnlyStoreClearAll => new(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.All, clearBlack);
    public static RenderBufferAction ColorOnlyStoreClearColor => new(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.Color, clearBlack);
    public static RenderBufferAction ColorLoadStore => new(RenderBufferType.Color, RenderBufferActionType.Load_Store);
    public static RenderBufferAction ColorResolve => new(RenderBufferType.Color, RenderBufferActionType.Load_Store);
    /// <summary>
    /// The constructor sees the colour clear and turns Load_Store into NoLoad_Store, so the result
    /// equals ColorOnlyStoreClearAll.
    /// </summary>
    public static RenderBufferAction ColorLoadStoreClearAll => new(RenderBufferType.Color, RenderBufferActionType.Load_Store, ClearFlag.All, clearBlack);
    public static RenderBufferAction DepthNoLoadNoStore => new(RenderBufferType.Depth, RenderBufferActionType.NoLoad_NoStore);
    public static RenderBufferAction DepthMemoryless => new(RenderBufferType.Depth, RenderBufferActionType.NoLoad_NoStore);
    public static RenderBufferAction DepthLoadStore => new(RenderBufferType.Depth, RenderBufferActionType.Load_Store);
    public static RenderBufferAction DepthResolve => new(RenderBufferType.Depth, RenderBufferActionType.Load_Store);
    public static RenderBufferAction DepthOnlyStore => new(RenderBufferType.Depth, RenderBufferActionType.NoLoad_Store);
    public static RenderBufferAction DepthOnlyLoad => new(RenderBufferType.Depth, RenderBufferActionType.Load_NoStore);

    /// <summary>A buffer that is cleared need not be loaded.</summary>
    public void AutoOptimizeAction()
    {
        // Only the clear bit of this buffer's own kind counts. A depth action that carries just
        // ClearFlag.Color keeps its load.
        var own = bufferType == RenderBufferType.Color ? ClearFlag.Color : ClearFlag.Depth;
        if ((clearFlag & own) == 0)
            return;
        if (actionType == RenderBufferActionType.Load_Store)
            actionType = RenderBufferActionType.NoLoad_Store;
        else if (actionType == RenderBufferActionType.Load_NoStore)
            actionType = RenderBufferActionType.NoLoad_NoStore;
    }

    /// <summary>Also drops the depth store when no later consumer of this frame reads depth.</summary>
    public void OptimizeAction(PipelineContext context)
    {
        // The load is reduced first and the store afterwards: a depth Load_Store with a depth
        // clear becomes NoLoad_Store here, then NoLoad_NoStore below if no camera asks for depth.
        AutoOptimizeAction();
        if (bufferType != RenderBufferType.Depth)
            return;
        const AttributeFlag consumers = AttributeFlag.DepthMap | AttributeFlag.IncludeTransparentDepthMap | AttributeFlag.ExpensivePreDepthMap;
        // A single camera flag that needs depth is enough to keep the store for this buffer.
        if ((context.camerasAttributeFlag & consumers) != 0)
            return;
        if (actionType == RenderBufferActionType.NoLoad_Store)
            actionType = RenderBufferActionType.NoLoad_NoStore;
        else if (actionType == RenderBufferActionType.Load_Store)
            actionType = RenderBufferActionType.Load_NoStore;
    }

    /// <summary>
    /// Flags accumulate, while the colour is replaced by the latest one, even if the added flag is
    /// only for depth.
    /// </summary>
    public void AddClear(ClearFlag flag, Color color)
    {
        clearColor = color;
        clearFlag |= flag;
        AutoOptimizeAction();
    }

    public readonly ClearFlag GetClearFlag() => clearFlag;

    public readonly Color GetClearColor() => clearColor;

    /// <summary>
    /// Both the setting and the platform must agree. When either says no, the getters fall back to
    /// full load and store, which keeps all contents at the cost of bandwidth.
    /// </summary>
    static bool Optimizing => isEnableOptimize && SystemInfos.IsUseLoadSoreActions();

    public LoadAction GetLoadAction()
    {
        if (!Optimizing)
            return LoadAction.Load;
        // The fields are public, so a clear flag may have been assigned directly; optimising again
        // here catches that. This may rewrite actionType, which is why the method is not readonly,
        // unlike GetStoreAction.
        AutoOptimizeAction();
        return actionType is RenderBufferActionType.Load_Store or RenderBufferActionType.Load_NoStore
            ? LoadAction.Load
            : LoadAction.DontCare;
    }

    public readonly StoreAction GetStoreAction()
    {
        if (!Optimizing)
            return StoreAction.Store;
        return actionType is RenderBufferActionType.Load_Store or RenderBufferActionType.NoLoad_Store
            ? StoreAction.Store
            : StoreAction.DontCare;
    }

    public static string GetActionName(RenderBufferActionType actionType) => actionType switch
    {
        RenderBufferActionType.Load_Store => "Load_Store",
        RenderBufferActionType.Load_NoStore => "Load_NoStore",
        RenderBufferActionType.NoLoad_Store => "NoLoad_Store",
        RenderBufferActionType.NoLoad_NoStore => "NoLoad_NoStore",
        _ => "None",
    };

    public static string GetCmdName(RenderBufferAction colorAction)
    {
        if (!Optimizing)
            return "SetRenderTarget";
        // One bit per action type: NoLoad_Store, with value 2, gives key 4.
        int key = 1 << (int)colorAction.actionType;
        if (!colorActionCmdNameDic.TryGetValue(key, out var name))
        {
            name = string.Format("SetRenderTarget({0})", GetActionName(colorAction.actionType));
            colorActionCmdNameDic[key] = name;
        }
        return name;
    }

    public static string GetCmdName(RenderBufferAction colorAction, RenderBufferAction depthAction)
    {
        if (!Optimizing)
            return "SetRenderTarget";
        // The colour action goes in the upper bits and the depth action in the low eight, so each
        // pair has its own key: NoLoad_Store (2) with Load_NoStore (1) gives 2 * 256 + 1 = 513.
        int key = ((int)colorAction.actionType << 8) | (int)depthAction.actionType;
        if (!actionCmdNameDic.TryGetValue(key, out var name))
        {
            name = string.Format("SetRenderTarget({0}, {1})", GetActionName(colorAction.actionType), GetActionName(depthAction.actionType));
            actionCmdNameDic[key] = name;
        }
        return name;
    }
}
