/*
 * Drives audio from Lua at two levels: the engine's sources, mixer groups and listener, and the
 * game's pooled sound controllers built on them. Both tests use one silent clip handed to the
 * script as a global. The scripts collect readings into globals while they play, pause and stop,
 * without stepping the engine, so time left is measured right after starting.
 */
using Corvane;
using Vexa;
using Vexa.Audio;

namespace Game.Tests.Bindings;

/// <summary>Engine audio sources, clips, groups and the listener, and the sound-effect controllers, as scripts drive them.</summary>
public sealed class SoundScriptTests : LuaEngineTest
{
    /// <summary>
    /// Two channels of 500 samples at 1000 Hz: the array has 1000 entries but the clip lasts 500 /
    /// 1000 = 0.5 seconds, the length the controller test expects back.
    /// </summary>
    readonly AudioClip clip = AudioClip.Create("tone", 2, 1000, new float[2 * 500]);

    [Fact]
    public void A_script_sets_up_a_source_plays_pauses_and_resumes_it()
    {
        Lua.State.SetGlobal("clip", clip);
        // The listener's volume is static; it is kept here and put back in the finally block, so a
        // failed assertion cannot leave later tests at half volume.
        float listener = AudioListener.Volume;
        try
        {
            Lua.Run("""
                local A = Vexa.Audio
                o = Vexa.SceneObject.New("speaker")
                src = A.AudioSource.New()
                o:AddComponent(src)
                music = A.AudioMixerGroup.New("music")
                quiet = A.AudioMixerGroup.New("quiet", music)
                music.Volume = 0.5
                quiet.Volume = 0.5
                quiet.Mute = false
                mixed = quiet.EffectiveVolume .. ' ' .. quiet.Parent.Name .. ' ' .. tostring(quiet.Mute)
                src.Clip = clip
                src.Volume = 0.75
                src.Pitch = 1.5
                src.SpatialBlend = 1
                src.MinDistance = 2
                src.MaxDistance = 40
                src.Loop = true
                src.Mute = false
                src.OutputAudioMixerGroup = quiet
                read = src.Volume .. ' ' .. src.Pitch .. ' ' .. src.SpatialBlend .. ' ' .. src.MinDistance .. ' ' .. src.MaxDistance .. ' ' .. tostring(src.Loop) .. ' ' .. tostring(src.Mute)
                routed = src.OutputAudioMixerGroup == quiet and src.Clip == clip
                facts = clip.Channels .. ' ' .. clip.Frequency .. ' ' .. clip.Samples .. ' ' .. tostring(clip.HasAudioData)
                src:PlayDelayed(0.25)
                delayed = src.IsPlaying
                src:Pause()
                paused = src.IsPlaying
                src:UnPause()
                resumed = src.IsPlaying
                A.AudioListener.Volume = 0.5
                heard = A.AudioListener.Volume
                ear = A.AudioListener.New()
                """);
            // A group's effective volume is multiplied by its parent's: 0.5 × 0.5 = 0.25.
            Assert.Equal("0.25 music false", Lua.Global("mixed"));
            Assert.Equal("0.75 1.5 1 2 40 true false", Lua.Global("read"));
            Assert.Equal(true, Lua.Global("routed"));
            // Samples counts per channel, so it reads 500 and not 1000.
            Assert.Equal("2 1000 500 true", Lua.Global("facts"));
            Assert.Equal(false, Lua.Global("paused"));
            // UnPause takes up the playback that Pause had halted, without another Play.
            Assert.Equal(true, Lua.Global("resumed"));
            Assert.Equal(0.5, Lua.Global("heard"));
            Assert.IsType<AudioListener>(Lua.Global("ear"));
            // Unloading comes last, as the source above needs the clip's data. The other test is
            // unaffected: xUnit makes a new instance, and so a new clip, for each test.
            Lua.Run("clip:UnloadAudioData(); unloaded = clip.HasAudioData");
            Assert.Equal(false, Lua.Global("unloaded"));
        }
        finally
        {
            AudioListener.Volume = listener;
        }
    }

    [Fact]
    public void A_script_drives_single_sequence_and_dummy_controllers()
    {
        var sub = new AudioSubItem { audioClip = clip, volume = 1, pitch = 1 };
        var item = new AudioItem { name = "boom", maxCount = 5, subItems = [sub] };
        // The item and its sub-items are built in C# and handed over, since the binding gives
        // scripts no constructor for AudioSubItem.
        Lua.State.SetGlobal("item", item);
        Lua.State.SetGlobal("sub", sub);
        // The same sub-item twice gives the sequence two entries to play one after the other.
        Lua.State.SetGlobal("subs", new[] { sub, sub });
        Lua.Run("""
            local root = Vexa.SceneObject.New("pool").Transform
            pool = Corvane.AudioSourcePool.New(root, root)
            item:Reset()
            delay = item.Delay
            hidden = item.maxCount == nil and sub.volume == nil and Corvane.AudioSubItem.New == nil
            single = Corvane.AudioSingleController.New(pool, item, sub, false)
            single:SetPosition(Vexa.Vector3.New(1, 2, 3))
            single:SetTransform(root)
            single:Play()
            left = single.LeftTime
            single:Stop()
            stopped = not single.IsPlaying
            single:FinshAudio()
            local src = Vexa.SceneObject.New("seq"):AddComponent(Vexa.Audio.AudioSource.New())
            seq = Corvane.AudioSequenceController.New(item, pool, src, subs)
            seq:SetTransform(root)
            seq:SetPosition(Vexa.Vector3.New(0, 0, 0))
            seq:Play()
            seq:Update()
            seq_left = seq.LeftTime
            seq_playing = seq.IsPlaying
            seq:Stop()
            seq:FinshAudio()
            local dummy = item:Play(nil)
            dummy:SetTransform(root)
            dummy:Play()
            dummy_info = tostring(dummy.IsPlaying) .. ' ' .. dummy.LeftTime
            no_default = Corvane.AudioDummyController.Default == nil
            """);
        Assert.Equal(0.0, Lua.Global("delay"));
        // The plain data fields stay hidden from scripts, while members such as Delay, Reset and
        // Play are reachable.
        Assert.Equal(true, Lua.Global("hidden"));
        // No frame has passed since Play, so the full half second of the clip is left at pitch 1.
        Assert.Equal(0.5, (double)Lua.Global("left")!, 3);
        Assert.Equal(true, Lua.Global("seq_playing"));
        // The upper bound is one clip's 0.5 seconds although two are queued. A range is used
        // because Update has already run once.
        Assert.InRange((double)Lua.Global("seq_left")!, 0.0, 0.5);
        Assert.Equal("false 0", Lua.Global("dummy_info"));
        Assert.Equal(true, Lua.Global("no_default"));
    }
}
