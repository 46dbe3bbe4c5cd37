namespace Vexa;

/// <summary>Flags that keep an object out of saving and of the sweep of unreferenced assets.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSaveInBuild = 2,
    DontUnloadUnusedAsset = 4,
    DontSave = DontSaveInBuild | DontUnloadUnusedAsset,
}
