namespace Vexa.Assets;

/// <summary>One serialized component: its registered type name, enabled flag and authored fields.</summary>
public sealed record ComponentData(string TypeName, bool Enabled, FieldSet Fields)
{
    internal void Write(PayloadWriter w)
    {
        w.Str(TypeName);
        w.Bool(Enabled);
        Fields.Write(w);
    }

    internal static ComponentData Read(ref PayloadReader r)
    {
        string type = r.Str();
        bool enabled = r.Bool();
        return new ComponentData(type, enabled, FieldSet.Read(ref r));
    }
}
