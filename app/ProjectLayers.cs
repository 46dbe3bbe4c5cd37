namespace Vexa.App;

/// <summary>
/// The program's named layers: the scene objects' layers that the system looks up by name. Layer 5 carries the
/// UI layouts; the system's own layers follow from 8.
/// </summary>
public static class ProjectLayers
{
    public const int UI = 5;

    static readonly string[] systemLayers =
    [
        "Walkable", "Clickable", "MainRole", "Role", "AreaAtmosphere", "Water", "BigBuilding", "SmallBuilding",
        "UI3D", "UI3DEffect", "UIEffect1", "UI3DTerrain", "UIScene", "ImportantCullingDec1", "ImportantCullingDec2",
        "ImportantCullingInc1", "ImportantCullingInc2", "ImportantCullingMax", "CastShadow", "Invisible",
    ];

    /// <summary>Names every layer of the table (process-wide, as a build's settings are).</summary>
    public static void Define()
    {
        Layers.SetLayerName(UI, "UI");
        for (int i = 0; i < systemLayers.Length; i++)
            Layers.SetLayerName(8 + i, systemLayers[i]);
    }
}
