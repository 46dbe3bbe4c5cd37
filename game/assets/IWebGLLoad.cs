namespace Glimr.WebGL;

/// <summary>What the download queue asks the game for when the manifest does not know a bundle.</summary>
public interface IWebGLLoad
{
    int GetMainRoleLevel();

    /// <summary>The md5 part of the bundle's stored name; empty when unknown.</summary>
    string GetABMd5(string abName);

    /// <summary>Size of the bundle file in bytes; 0 when unknown.</summary>
    int GetABSize(string abName);

    /// <summary>The extension that follows the md5 in the stored name (may be empty).</summary>
    string GetABExt(string abName);

    /// <summary>Hands a package-update description to the host; true when the host takes over.</summary>
    bool UpdateApk(string jsonDataStr);
}
