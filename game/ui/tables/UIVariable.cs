/*
 * Holds a name, a type tag and one field for each kind of value; the Of factories set the tag
 * together with its matching field, and the rest keep their defaults. UIVariableTable indexes
 * these objects by name for the binds.
 */
using Vexa;

namespace Corvane;

/// <summary>One typed value a layout's author set under a name; binds follow it through the two callbacks.</summary>
public sealed class UIVariable
{
    [AuthoredField]
    internal string? name;

    /// <summary>
    /// Tells which value field counts. The getters do not check it or convert: Of("hp", 5L) gives
    /// IntegerValue 5 but FloatValue 0.
    /// </summary>
    [AuthoredField]
    internal UIVariableType type;

    [AuthoredField]
    internal bool booleanValue;

    [AuthoredField]
    internal long integerValue;

    [AuthoredField]
    internal float floatValue;

    [AuthoredField]
    internal string? stringValue;

    [AuthoredField]
    internal AssetID assetValue;

    public Action? OnValueChanged;

    public Action? OnValueInitialized;

    public UIVariable()
    {
    }

    public UIVariable(string name, UIVariableType type)
    {
        this.name = name;
        this.type = type;
    }

    public string? Name => name;

    public UIVariableType Type => type;

    public bool BooleanValue => booleanValue;

    public long IntegerValue => integerValue;

    public float FloatValue => floatValue;

    public string? StringValue => stringValue;

    public AssetID AssetValue => assetValue;

    public static UIVariable Of(string name, bool value) => new(name, UIVariableType.Boolean) { booleanValue = value };

    /// <summary>
    /// An int argument such as 5 prefers this overload to the float one; pass 5f for a Float
    /// variable.
    /// </summary>
    public static UIVariable Of(string name, long value) => new(name, UIVariableType.Integer) { integerValue = value };

    public static UIVariable Of(string name, float value) => new(name, UIVariableType.Float) { floatValue = value };

    public static UIVariable Of(string name, string value) => new(name, UIVariableType.String) { stringValue = value };

    public static UIVariable Of(string name, AssetID value) => new(name, UIVariableType.Asset) { assetValue = value };
}
