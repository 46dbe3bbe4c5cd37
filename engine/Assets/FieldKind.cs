namespace Vexa.Assets;

public enum FieldKind : byte
{
    Null = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Vector2 = 5,
    Vector3 = 6,
    Vector4 = 7,
    Quaternion = 8,
    Color = 9,
    /// <summary>A scene object of the same tree, or a component on it.</summary>
    ObjectRef = 10,
    AssetRef = 11,
    Array = 12,
}
