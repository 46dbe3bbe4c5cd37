using Corvane;
using Vexa;

namespace Glimr;

/// <summary>F1 to F4 set the graphics quality level 0 to 3 (the demo scene's way to switch its post effects).</summary>
public sealed class QualityLevelKeys : Behaviour, IFrameHandler
{
    public void OnFrame()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!Input.GetKeyDown(KeyCode.F1 + i) || QualityConfig.QualityLevel == i)
                continue;
            QualityConfig.QualityLevel = i;
            Log.Info($"[QualityLevelKeys] quality level {i}");
        }
    }
}
