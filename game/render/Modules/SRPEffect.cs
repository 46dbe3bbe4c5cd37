using Vexa;
using Vexa.Script;

/// <summary>
/// STAND-IN until the effect module lands: the effect component's overrides that the UI uses. An effect shown inside
/// the UI shows every renderer (no forced switch-off, quality level 0, no rule results); ResumeOptimizeInUI lifts both
/// overrides. The per-renderer rules themselves are not built.
/// </summary>
[LuaBind]
public class SRPEffect : Behaviour
{
    /// <summary>The forced quality level, -1 when the current quality level applies.</summary>
    [LuaHide]
    public int OverrideQualityLevel { get; private set; } = -1;

    /// <summary>The forced rendering-rule result, -1 when the rules decide.</summary>
    [LuaHide]
    public int OverrideCalcRenderingFlag { get; private set; } = -1;

    [LuaHide]
    public bool IsForceRenderingOff { get; private set; }

    [LuaHide]
    public void SetForceRendereringOff(bool isOff) => IsForceRenderingOff = isOff;

    [LuaHide]
    public void SetOverrideQualityLevel(int level) => OverrideQualityLevel = level < 0 ? -1 : level;

    [LuaHide]
    public void SetOverrideCalcRenderingFlag(int flags) => OverrideCalcRenderingFlag = flags < 0 ? -1 : flags;

    [LuaHide]
    public void DisableOptimizeInUI()
    {
        SetForceRendereringOff(false);
        SetOverrideQualityLevel(0);
        SetOverrideCalcRenderingFlag(0);
    }

    [LuaHide]
    public void ResumeOptimizeInUI()
    {
        SetOverrideQualityLevel(-1);
        SetOverrideCalcRenderingFlag(-1);
    }

    public void SetQualityLevel(int level)
    {
    }
}
