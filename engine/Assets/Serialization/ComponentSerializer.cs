using Vexa.Assets;

namespace Vexa;

/// <summary>How one component type is made and how its authored fields are read from serialized data.</summary>
public abstract class ComponentSerializer
{
    protected ComponentSerializer(string typeName, Type componentType)
    {
        TypeName = typeName;
        ComponentType = componentType;
    }

    /// <summary>The name serialized data uses for the type.</summary>
    public string TypeName { get; }

    public Type ComponentType { get; }

    public abstract Component Create();

    /// <summary>Sets the fields it knows; unknown fields are skipped.</summary>
    public abstract void Apply(Component component, FieldSet fields, SerializationContext context);

    /// <summary>The component's authored fields as serialized values; empty when this serializer cannot write them.</summary>
    public virtual FieldSet Capture(Component component, CaptureContext context) => FieldSet.Empty;
}
