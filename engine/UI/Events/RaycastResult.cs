using System.Numerics;

namespace Vexa.UI;

/// <summary>One hit of a pointer ray: the object, who found it and the keys it sorts by.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public BaseRaycaster? Module;
    public float Distance;
    public int Index;
    public int Depth;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module != null && SceneObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => $"{SceneObject?.Name} depth {Depth} order {SortingOrder} distance {Distance}";
}
