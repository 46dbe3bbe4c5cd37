/*
 * One AudioItemPlayer is set up anew for each variant in turn, so the whole sequence runs on a
 * single source. Play starts at the first variant; Update, called per frame, advances the player,
 * begins the fade-out near the end and moves on once the player has ended. The stopped flag tells
 * a call to Stop from the end of one variant: without it the next variant follows.
 */
using System.Numerics;
using Vexa;
using Vexa.Audio;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Plays an item's variants one after another on one source, wrapping around, until stopped; each variant fades
/// out toward its end by its own fade-out time before the next one starts.
/// </summary>
[LuaBind]
public sealed class AudioSequenceController : IAudioController
{
    readonly AudioItem? item;
    readonly AudioSourcePool? pool;
    readonly AudioSource? source;
    readonly AudioItemPlayer player;
    readonly AudioSubItem[] subItems;
    bool stopped;
    int playIndex;
    Transform? trans3D;

    public AudioSequenceController(AudioItem? item, AudioSourcePool? pool, AudioSource? source, AudioSubItem[]? subItems)
    {
        this.item = item;
        this.pool = pool;
        this.source = source;
        this.subItems = subItems ?? [];
        player = new AudioItemPlayer(source, 0f, 0f, 0f);
    }

    public bool IsPlaying => !stopped || player.IsPlaying;

    /// <summary>
    /// Covers the current variant only, and is 0 as soon as Stop is called, even while the player
    /// is still fading.
    /// </summary>
    public float LeftTime => stopped ? 0f : player.TotalTime - player.PlayTime;

    public void Play()
    {
        stopped = false;
        playIndex = 0;
        PlayCurrent();
    }

    void PlayCurrent()
    {
        if (subItems.Length == 0 || !VexaObject.Alive(source))
            return;
        var sub = subItems[playIndex];
        item?.SetupAudioSource(source!, sub);
        // The random part is drawn again on each start: an item delay of 0.5 and a variant delay
        // of 1 with a spread of 0.2 give 1.3 to 1.7.
        player.Delay = (item?.delay ?? 0f) + sub.GetDelay();
        player.FadeinTime = sub.GetFadeInTime();
        player.FadeoutTime = sub.GetFadeOutTime();
        player.SetSource(source);
        player.Play();
    }

    public void Update()
    {
        if (stopped && !player.IsPlaying)
            return;
        AudioItem.Follow(source, trans3D);
        player.Update();
        // With a total of 10 and a fade-out of 2 this stops the player from play time 8 on;
        // IsFadeout keeps it from being stopped again during the fade.
        if (player.TotalTime - player.PlayTime <= player.FadeoutTime && !player.IsFadeout)
            player.Stop();
        if (!stopped && !player.IsPlaying && subItems.Length > 0)
        {
            // Three variants run 0, 1, 2 and then (2 + 1) % 3 = 0 again.
            playIndex = (playIndex + 1) % subItems.Length;
            PlayCurrent();
        }
    }

    public void Stop()
    {
        stopped = true;
        player.Stop();
    }

    public void SetPosition(Vector3 position)
    {
        if (VexaObject.Alive(source))
            source!.Transform.Position = position;
    }

    public void SetTransform(Transform transform) => trans3D = transform;

    public void FinshAudio()
    {
        item?.ReducePlayingCount(this);
        pool?.Free(source);
    }

    public override string ToString() => item?.name ?? string.Empty;
}
