using Vexa;
using Vexa.Audio;
using Vexa.Script;

namespace Corvane;

/// <summary>Recycles audio sources: free ones hang deactivated under the cache root, sources in use under the using root. Unbounded.</summary>
[LuaBind]
public sealed class AudioSourcePool
{
    [LuaHide]
    public const string FreeName = "Free Audio Source";

    readonly Transform? usingRoot;
    readonly Transform? cacheRoot;
    readonly Stack<AudioSource> cache = new();

    public AudioSourcePool(Transform? usingRoot, Transform? cacheRoot)
    {
        this.usingRoot = usingRoot;
        this.cacheRoot = cacheRoot;
    }

    [LuaHide]
    public int FreeCount => cache.Count;

    [LuaHide]
    public AudioSource Allocate(string name)
    {
        AudioSource? source = null;
        while (cache.Count > 0 && source == null)
        {
            var s = cache.Pop();
            // A free source destroyed with its root (a scene unload) is not handed out again.
            if (VexaObject.Alive(s))
                source = s;
        }
        if (source == null)
            source = new SceneObject(name).AddComponent<AudioSource>();
        else
            source.SceneObject.Name = name;
        source.Transform.SetParent(usingRoot, true);
        source.SceneObject.SetActive(true);
        return source;
    }

    [LuaHide]
    public void Free(AudioSource? source)
    {
        if (!VexaObject.Alive(source))
            return;
        source!.SceneObject.Name = FreeName;
        source.Transform.SetParent(cacheRoot, true);
        source.Clip = null;
        source.OutputAudioMixerGroup = null;
        source.SceneObject.SetActive(false);
        cache.Push(source);
    }
}
