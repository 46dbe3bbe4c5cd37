/*
 * Starting a sound asks the item for a controller fed from this manager's pool, places it, starts
 * it and lists it; the caller sees it only as an IAudioPlayer. OnFrame then drives the listed
 * controllers until IsPlaying turns false, and FinshAudio is called there, just before the
 * controller leaves the list. StopAll therefore only asks each controller to end, and the clean-up
 * follows in a later OnFrame.
 */
using System.Numerics;
using Vexa;
using Vexa.Audio;

namespace Corvane;

/// <summary>
/// The sound-effect system for code: plays items into its own pool and updates the controllers it started once per
/// frame, finishing each one that ended. Its fire-and-forget entries make no sound. Not reachable from the scripts.
/// </summary>
public sealed class AudioManager : VexaSingleton<AudioManager>, IFrameHandler
{
    public const string PoolObjectName = "Audio Source Pool";

    AudioSourcePool? sourcePool;
    readonly List<IAudioController> controllers = new();

    internal AudioSourcePool? SourcePool => sourcePool;

    internal int ControllerCount => controllers.Count;

    protected override void OnCreated()
    {
        if (sourcePool != null)
            Log.Error("[AudioManager] Assertion failed: the pool exists already");
        var cache = new SceneObject(PoolObjectName);
        cache.Transform.SetParent(Transform, false);
        // Sources in use are parented to the manager itself, free ones to the child made above.
        sourcePool = new AudioSourcePool(Transform, cache.Transform);
    }

    public static IAudioPlayer Play(AudioItem? item) => Play(item, Vector3.Zero);

    public static IAudioPlayer Play(AudioItem? item, Vector3 position)
    {
        var m = Start(item);
        if (m == null)
            return AudioDummyController.Default;
        // Start returns a manager only for a non-null item, which is what makes the item! here
        // hold.
        var c = item!.Play(m.sourcePool);
        // The place is set before Begin starts the sound, so that it does not start from wherever
        // a recycled source was left.
        c.SetPosition(position);
        return m.Begin(c);
    }

    public static IAudioPlayer Play(AudioItem? item, Transform transform)
    {
        var m = Start(item);
        if (m == null)
            return AudioDummyController.Default;
        var c = item!.Play(m.sourcePool);
        c.SetTransform(transform);
        return m.Begin(c);
    }

    /// <summary>
    /// Tests the item before the singleton is touched. A null result makes Play answer with the
    /// shared dummy, so callers always get an object they can query and stop.
    /// </summary>
    static AudioManager? Start(AudioItem? item)
    {
        if (item == null)
        {
            Log.Error("[AudioManager] Assertion failed: Play without an item");
            return null;
        }
        return Instance;
    }

    IAudioPlayer Begin(IAudioController c)
    {
        c.Play();
        // A refused play is the shared dummy: nothing to update or finish.
        if (c is not AudioDummyController)
            controllers.Add(c);
        return c;
    }

    // The footstep trigger's entries: they make no sound and change nothing.
    public static void PlayAndForget(AudioItem? item)
    {
    }

    public static void PlayAndForget(AudioItem? item, Vector3 position)
    {
    }

    public static void PlayAndForget(string bundleName, string assetName)
    {
    }

    public static void PlayAndForget(AssetID assetId)
    {
    }

    public static void PlayAndForget(string bundleName, string assetName, Transform transform)
    {
    }

    public static void PlayAndForget(AssetID assetId, Transform transform)
    {
    }

    public static void StopAll()
    {
        // Instance is read only when one exists; without it no sound can be running.
        if (!InstanceExisted)
            return;
        var list = Instance.controllers;
        for (int i = 0; i < list.Count; i++)
            list[i].Stop();
    }

    public void OnFrame()
    {
        // Runs backwards because of RemoveAt: with three controllers and the one at 1 ended, the
        // one at 2 slides to 1 but was already visited.
        for (int i = controllers.Count - 1; i >= 0; i--)
        {
            var c = controllers[i];
            if (c.IsPlaying)
            {
                c.Update();
                continue;
            }
            c.FinshAudio();
            controllers.RemoveAt(i);
        }
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < controllers.Count; i++)
            controllers[i].Stop();
        base.OnDestroyed();
    }
}
