/// <summary>Distance class of a scenery model or renderer: an index into the scene culler's distance table.</summary>
public enum CameraCullingDisType
{
    Cull30 = 0,
    Cull50 = 1,
    Cull70 = 2,
    Cull90 = 3,
    Cull120 = 4,
    Cull150 = 5,
    Cull180 = 6,
    Cull220 = 7,
    Cull260 = 8,
    Cull300 = 9,
    CullNone = 10,
    MAX = 11,
}
