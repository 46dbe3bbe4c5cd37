/// <summary>
/// The loaded-bundle cache as the Lua bundle loader uses it: whether a bundle is still held, and giving one
/// reference back.
/// </summary>
public interface ILuaBundleCache
{
    bool IsExistsBundle(string abName);

    void ReleaseAssetBundle(string abName, bool unloadAllLoadedObjects);
}
