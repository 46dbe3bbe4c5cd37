/*
 * Maps layer names to engine indices through one nullable slot per layer. Each property passes its
 * slot and name to Get, which asks the engine on the first read and answers from the slot
 * afterwards. A new layer needs a slot, a property and an entry in ResetForTests.
 */
using Vexa;
using Vexa.Script;

/// <summary>The engine layer index of each named layer the system uses, looked up once and cached (-1: not defined).</summary>
[LuaBind]
public static class GameLayers
{
    static int? walkable, clickable, mainRole, role, areaAtmosphere, water, bigBuilding, smallBuilding, ui3D, ui3DEffect,
        uiEffect1, ui3DTerrain, uiScene, importantCullingDec1, importantCullingDec2, importantCulling1, importantCulling2,
        importantCullingMax, castShadow, invisible;

    /// <summary>
    /// Null means not asked yet. A missing layer is stored as -1, which is not null, so it is not
    /// looked up again, and a layer defined after the first read stays unseen until the slots are
    /// reset. Callers have to check for -1 before using the index as a layer.
    /// </summary>
    static int Get(ref int? slot, string name) => slot ??= Layers.NameToLayer(name);

    /// <summary>
    /// Fixed at 0, without a lookup.
    /// </summary>
    public static int Default => 0;
    [LuaHide]
    public static int Walkable => Get(ref walkable, "Walkable");
    [LuaHide]
    public static int Clickable => Get(ref clickable, "Clickable");
    public static int MainRole => Get(ref mainRole, "MainRole");
    public static int Role => Get(ref role, "Role");
    [LuaHide]
    public static int AreaAtmosphere => Get(ref areaAtmosphere, "AreaAtmosphere");
    public static int Water => Get(ref water, "Water");
    [LuaHide]
    public static int BigBuilding => Get(ref bigBuilding, "BigBuilding");
    [LuaHide]
    public static int SmallBuilding => Get(ref smallBuilding, "SmallBuilding");
    [LuaHide]
    public static int UI3D => Get(ref ui3D, "UI3D");
    [LuaHide]
    public static int UI3DEffect => Get(ref ui3DEffect, "UI3DEffect");
    [LuaHide]
    public static int UIEffect1 => Get(ref uiEffect1, "UIEffect1");
    [LuaHide]
    public static int UI3DTerrain => Get(ref ui3DTerrain, "UI3DTerrain");
    public static int UIScene => Get(ref uiScene, "UIScene");
    [LuaHide]
    public static int ImportantCullingDec1 => Get(ref importantCullingDec1, "ImportantCullingDec1");
    [LuaHide]
    public static int ImportantCullingDec2 => Get(ref importantCullingDec2, "ImportantCullingDec2");
    /// <summary>
    /// The engine name has Inc before the number here and in the next property, unlike the property
    /// names.
    /// </summary>
    [LuaHide]
    public static int ImportantCulling1 => Get(ref importantCulling1, "ImportantCullingInc1");
    [LuaHide]
    public static int ImportantCulling2 => Get(ref importantCulling2, "ImportantCullingInc2");
    [LuaHide]
    public static int ImportantCullingMax => Get(ref importantCullingMax, "ImportantCullingMax");
    [LuaHide]
    public static int CastShadow => Get(ref castShadow, "CastShadow");
    public static int Invisible => Get(ref invisible, "Invisible");

    /// <summary>Forgets the cached indices (tests define layers anew).</summary>
    internal static void ResetForTests()
    {
        // Every slot has to be listed in these assignments; one left out would carry its index
        // into the next test.
        walkable = clickable = mainRole = role = areaAtmosphere = water = bigBuilding = smallBuilding = ui3D = ui3DEffect = null;
        uiEffect1 = ui3DTerrain = uiScene = importantCullingDec1 = importantCullingDec2 = importantCulling1 = importantCulling2 = null;
        importantCullingMax = castShadow = invisible = null;
    }
}
