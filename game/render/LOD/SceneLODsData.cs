/*
 * Stores a scene's LOD tables as serialized lists and resolves a mesh index to its record. Small
 * wrapper classes hold the inner lists and arrays. GetMeshInfo goes through indexMap to meshInfos,
 * so the two lists must be kept in step.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr.LOD;

/// <summary>LOD levels, bundles and lightmaps of a scene's meshes, authored by the scene tools.</summary>
public sealed class SceneLODsData : VexaObject
{
    [Serializable]
    public sealed class TransformPath
    {
        public List<int> path = new();
    }

    [Serializable]
    public struct SceneLODInfo
    {
        public int key;
        public int level;
        public float screenSize;
        public string bundleName;
        public string assetName;
        public string subAssetName;
    }

    [Serializable]
    public struct SceneMeshInfo
    {
        public int key;
        public string orginalGuid;
        public long orginalFileID;
        public int lodCount;
        public float cullScreenSize;
        public SceneLODInfo[] lods;
    }

    [Serializable]
    public struct LightMapInfo
    {
        public int level;
        public int lightMapIndex;
        public Vector4 lightmapScaleOffset;
    }

    [Serializable]
    public sealed class SceneLightMapInfo
    {
        public LightMapInfo[] lightMapInfos = [];
    }

    [Serializable]
    public sealed class LightMapTexture
    {
        public Texture2D[] lightmapColors = [];
    }

    [Serializable]
    public sealed class LodScaleInLightMaps
    {
        public float[] scales = [];
    }

    public List<TransformPath> transformPaths = new();
    public List<SceneMeshInfo> meshInfos = new();
    public List<int> indexMap = new();
    public List<SceneLightMapInfo> lightMapInfos = new();
    public List<LightMapTexture> lightMapTextures = new();
    public List<LodScaleInLightMaps> lodScaleInLightMaps = new();

    /// <summary>
    /// Two lookups: with indexMap holding 2, 0, 1, index 0 returns meshInfos[2]. An index outside
    /// either list throws. The result is a struct copy, so setting its fields leaves the list as it
    /// was, while its lods array is the one the stored record holds.
    /// </summary>
    public SceneMeshInfo GetMeshInfo(int index) => meshInfos[indexMap[index]];
}
