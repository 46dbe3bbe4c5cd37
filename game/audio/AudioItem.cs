/*
 * Decides whether a sound may play and which variant it uses. Play checks the item's own limits,
 * then the group's, takes a count and lets Pick build a controller by mode; a refusal hands back
 * the shared dummy. The counters live on the item across plays, so each counted play has to be
 * returned once through ReducePlayingCount, or maxCount fills up and later plays are refused.
 * SetupAudioSource and Follow copy a variant's settings and a target's placement onto a source.
 */
using System.Numerics;
using Vexa;
using Vexa.Audio;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// One authored sound: its variants, how a variant is picked, the minimum time between plays, how many may play at
/// once, and an optional group across items. <see cref="Play"/> decides and builds the controller; the caller starts it.
/// Time is real time since start-up.
/// </summary>
// Authored data: the scripts play items, reset and check them, and read the delay.
[LuaBind(Exclude = ["playMode", "subItems", "outputAudioMixerGroup", "delay", "spatialBlend", "interval", "maxCount", "audioGroup", "PlayMode", "SubItems", "name", "volume"])]
public sealed class AudioItem
{
    public enum AudioPlayMode
    {
        SequencePick = 0,
        ShufflePick = 1,
        RandomPick = 2,
        SequenceLoop = 3,
        ShuffleLoop = 4,
    }

    public string name = string.Empty;
    public AudioPlayMode playMode = AudioPlayMode.SequencePick;
    public AudioSubItem[] subItems = [];
    public AudioMixerGroup? outputAudioMixerGroup;
    public float volume = 1f;
    public float delay;
    public float spatialBlend;
    public float interval;
    public int maxCount;
    public AudioGroup? audioGroup;

    /// <summary>
    /// The shuffled copy that ShufflePick walks; null until that mode first picks.
    /// </summary>
    [LuaHide]
    public AudioSubItem[]? sequence;

    /// <summary>
    /// Position of the next pick, in subItems for SequencePick and in sequence for ShufflePick.
    /// </summary>
    [LuaHide]
    public int index;

    [LuaHide]
    public float lastTime;

    [LuaHide]
    public int playingCount;

    public float Delay => delay;

    public AudioPlayMode PlayMode => playMode;

    public AudioSubItem[] SubItems => subItems;

    static float Now => Time.RealtimeSinceStartup;

    /// <summary>The play decision; a refused play (or one that picks nothing) returns the dummy and keeps no count.</summary>
    public IAudioController Play(AudioSourcePool? pool)
    {
        if (subItems == null || subItems.Length == 0)
            return AudioDummyController.Default;
        float now = Now;
        // With lastTime 10 and interval 0.5, a play at 10.3 is refused and one at 10.5 passes.
        if (now < lastTime + interval)
            return AudioDummyController.Default;
        // A maxCount of zero or less means no limit.
        if (maxCount > 0 && playingCount >= maxCount)
            return AudioDummyController.Default;
        // Asked last because the group may stop another sound to make room, which must not happen
        // for a play the item itself refuses.
        if (audioGroup != null && !audioGroup.CheckPlayableAndTryToEliminate())
            return AudioDummyController.Default;
        playingCount++;
        lastTime = now;
        var controller = Pick(pool);
        if (controller is AudioDummyController)
        {
            // Nothing was picked: nobody will finish this play, so its count is given back here.
            playingCount--;
            return controller;
        }
        // The group counts the play only once a real controller exists, so the dummy never enters
        // its count.
        audioGroup?.AddPlaying(controller);
        return controller;
    }

    IAudioController Pick(AudioSourcePool? pool)
    {
        int n = subItems.Length;
        switch (playMode)
        {
            case AudioPlayMode.SequencePick:
                // Wrapping before the read also keeps the index valid when subItems has become
                // shorter. Three variants play 0, 1, 2, 0.
                if (index >= n)
                    index = 0;
                return new AudioSingleController(pool, this, subItems[index++], false);
            case AudioPlayMode.ShufflePick:
                if (sequence == null || sequence.Length != n)
                {
                    // Shuffling a clone leaves the authored order in subItems untouched.
                    sequence = (AudioSubItem[])subItems.Clone();
                    index = 0;
                    sequence.Shuffle();
                }
                if (index >= n)
                {
                    // Each round is shuffled anew, so every entry plays once before any comes
                    // round again.
                    index = 0;
                    sequence.Shuffle();
                }
                return new AudioSingleController(pool, this, sequence[index++], false);
            case AudioPlayMode.RandomPick:
                return RandomPick(pool);
            case AudioPlayMode.SequenceLoop:
                if (n == 1)
                    return new AudioSingleController(pool, this, subItems[0], true);
                // The sequence controller is given its source here, so without a pool there is
                // nothing to build and Play takes its count back.
                if (pool == null)
                    return AudioDummyController.Default;
                var source = pool.Allocate(name);
                source.Loop = false;
                return new AudioSequenceController(this, pool, source, subItems);
            default:
                return AudioDummyController.Default;
        }
    }

    IAudioController RandomPick(AudioSourcePool? pool)
    {
        float total = 0f;
        for (int i = 0; i < subItems.Length; i++)
            total += subItems[i].weight;
        // When the weights add up to zero there is nothing to weigh by, so each variant is equally
        // likely.
        if (Math.Abs(total) < Math.Max(1e-6f * Math.Abs(total), float.Epsilon * 8f))
            return new AudioSingleController(pool, this, subItems[RandomNumbers.Range(0, subItems.Length)], false);
        float r = RandomNumbers.Range(0f, total);
        for (int i = 0; i < subItems.Length; i++)
        {
            // Walks the weights until the draw is used up. With weights 1 and 3 and a draw of 2.5,
            // the first leaves 1.5 and the second goes below zero, so the second is picked.
            r -= subItems[i].weight;
            if (r <= 0f)
                return new AudioSingleController(pool, this, subItems[i], false);
        }
        return AudioDummyController.Default;
    }

    public void Reset()
    {
        // The shuffled order and the group's counters are left as they are.
        index = 0;
        lastTime = 0f;
        playingCount = 0;
    }

    public bool IsValid()
    {
        // An item without variants counts as valid; one variant lacking a clip makes the whole
        // item invalid.
        if (subItems == null)
            return true;
        for (int i = 0; i < subItems.Length; i++)
        {
            if (subItems[i].audioClip == null)
                return false;
        }
        return true;
    }

    [LuaHide]
    public void SetupAudioSource(AudioSource source, AudioSubItem subItem)
    {
        var t = source.Transform;
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        source.Clip = subItem.audioClip;
        // The variant's own mixer group wins over the item's.
        source.OutputAudioMixerGroup = subItem.outputAudioMixerGroup ?? outputAudioMixerGroup;
        // Volumes multiply: an item at 0.5 with a variant at 0.8 plays at 0.4.
        source.Volume = volume * subItem.GetVolume();
        source.Pitch = subItem.GetPitch();
        source.Time = subItem.GetStartAt();
        source.SpatialBlend = spatialBlend;
    }

    [LuaHide]
    public void ReducePlayingCount(IAudioController controller)
    {
        // Undoes what Play counted. The group needs the same controller that Play gave it, since
        // it may hold it in a set.
        playingCount--;
        audioGroup?.StopPlaying(controller);
    }

    /// <summary>A source that follows a transform takes its world position, rotation and local scale.</summary>
    internal static void Follow(AudioSource? source, Transform? target)
    {
        // Without a living target the source stays where it was.
        if (target == null || !VexaObject.Alive(target) || !VexaObject.Alive(source))
            return;
        var t = source!.Transform;
        t.Position = target.Position;
        t.Rotation = target.Rotation;
        t.LocalScale = target.LocalScale;
    }

    public override string ToString() => name;
}
