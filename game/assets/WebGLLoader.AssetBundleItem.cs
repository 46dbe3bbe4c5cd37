using Vexa;

namespace Glimr.WebGL;

public partial class WebGLLoader
{
    /// <summary>One line of the Lua bundle list, and the bundle once it is loaded.</summary>
    public sealed class AssetBundleItem
    {
        public string abName = "";
        public string md5 = "";
        /// <summary>The loaded bundle; none until loaded and again once given back.</summary>
        public AssetBundle? ab;
        /// <summary>Chunks not yet read.</summary>
        public int assetCount;
        public int size;

        public AssetBundleItem()
        {
        }

        public AssetBundleItem(string abName, string md5, int size, int assetCount)
        {
            this.abName = abName;
            this.md5 = md5;
            this.size = size;
            this.assetCount = assetCount;
        }

        public override string ToString() => $"{abName} {md5} {size} {assetCount}";
    }
}
