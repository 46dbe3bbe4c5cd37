using Vexa;

namespace Glimr;

/// <summary>Settings block of the optimisation modules.</summary>
public sealed class ModulesSetting : VexaObject
{
    public bool isDirty;

    public void MarkDirty() => isDirty = true;
}
