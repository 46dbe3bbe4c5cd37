/*
 * The constructor takes a source from the pool, sets it up from the variant and hands it to an
 * AudioItemPlayer, to which Play, Stop and Update are passed on. The owner calls Update each frame
 * while IsPlaying holds, then FinshAudio to return the source.
 */
using System.Numerics;
using Vexa;
using Vexa.Audio;
using Vexa.Script;

namespace Corvane;

/// <summary>Plays one variant of an item on one pooled source, looping or not, following a transform when given one.</summary>
[LuaBind]
public sealed class AudioSingleController : IAudioController
{
    readonly AudioItem? item;
    readonly AudioSourcePool? pool;
    readonly AudioSource? source;
    readonly AudioItemPlayer player;
    Transform? trans3D;

    public AudioSingleController(AudioSourcePool? pool, AudioItem? item, AudioSubItem subItem, bool loop)
    {
        this.pool = pool;
        this.item = item;
        source = pool?.Allocate(item?.name ?? string.Empty);
        if (source != null)
        {
            item?.SetupAudioSource(source, subItem);
            // Written after SetupAudioSource, so the caller's loop choice is the one that stands.
            source.Loop = loop;
        }
        player = new AudioItemPlayer(source, (item?.delay ?? 0f) + subItem.GetDelay(), subItem.GetFadeInTime(), subItem.GetFadeOutTime());
    }

    [LuaHide]
    public AudioSource? Source => source;

    public bool IsPlaying => player.IsPlaying;

    public float LeftTime => player.TotalTime - player.PlayTime;

    public void Play() => player.Play();

    public void Stop() => player.Stop();

    public void SetPosition(Vector3 position)
    {
        if (VexaObject.Alive(source))
            source!.Transform.Position = position;
    }

    /// <summary>
    /// Only stored here; the source is moved by Follow in Update.
    /// </summary>
    public void SetTransform(Transform transform) => trans3D = transform;

    public void Update()
    {
        AudioItem.Follow(source, trans3D);
        player.Update();
    }

    public void FinshAudio()
    {
        item?.ReducePlayingCount(this);
        // To be called once per controller: Free pushes a live source without looking for
        // duplicates, so a second call could hand the same source to two sounds.
        pool?.Free(source);
    }

    public override string ToString() => item?.name ?? string.Empty;
}
