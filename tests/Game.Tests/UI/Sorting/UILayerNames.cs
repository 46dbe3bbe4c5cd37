using Vexa;

namespace Game.Tests.UI.Sorting;

/// <summary>The program's UI 3D layers for one test (the layer table is the program's, not the game library's).</summary>
sealed class UILayerNames : IDisposable
{
    public const int UI3D = 16, UI3DEffect = 17, UIEffect1 = 18, UI3DTerrain = 19;

    public UILayerNames()
    {
        Layers.SetLayerName(UI3D, "UI3D");
        Layers.SetLayerName(UI3DEffect, "UI3DEffect");
        Layers.SetLayerName(UIEffect1, "UIEffect1");
        Layers.SetLayerName(UI3DTerrain, "UI3DTerrain");
        GameLayers.ResetForTests();
    }

    public void Dispose()
    {
        Layers.SetLayerName(UI3D, string.Empty);
        Layers.SetLayerName(UI3DEffect, string.Empty);
        Layers.SetLayerName(UIEffect1, string.Empty);
        Layers.SetLayerName(UI3DTerrain, string.Empty);
        GameLayers.ResetForTests();
    }
}
