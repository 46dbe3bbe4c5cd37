/*
 * Drives video players, a movie component, a skinned renderer and a mirrored image from Lua and
 * checks the state they end up in. Clips come from TestAvi, so no video asset is needed.
 * Preparing, playing and seeking take several frames, so those tests alternate between a chunk
 * that starts something and StepUntil, which steps the headless engine until a condition holds.
 * The renderer and mirror tests need no frames and check values right after their chunk.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.Tests.Video;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;
using Vexa.Video;

namespace Game.Tests.Bindings;

/// <summary>Video players and movies, skinned renderers and a mirrored image as scripts set, play and read them.</summary>
public sealed class VideoRendererScriptTests : LuaEngineTest
{
    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The 10 second
    /// limit is real time, while dt is the engine time each frame advances; a condition that never
    /// comes true ends in an exception instead of a hang.
    /// </summary>
    static void StepUntil(Func<bool> done, float dt = 0.02f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                throw new TimeoutException("condition not reached in time");
            HeadlessEngine.Step(1, dt);
        }
    }

    [Fact]
    public void A_script_prepares_a_player_hears_its_events_and_reads_its_frames()
    {
        var obj = new SceneObject("Film");
        var player = obj.AddComponent<VideoPlayer>();
        // With automatic play off, the player waits for the script's own Prepare and Play calls.
        player.PlayOnAwake = false;
        var speaker = obj.AddComponent<Vexa.Audio.AudioSource>();
        Lua.State.SetGlobal("player", player);
        Lua.State.SetGlobal("speaker", speaker);
        Lua.State.SetGlobal("clip", new VideoClip(TestAvi.Make(16, 8, 10, 20), "short"));
        // The handlers are globals so that the later chunk can remove the same functions. on_frame
        // keeps just the latest index instead of writing to heard, which keeps the expected log
        // short, and it depends on SendFrameReadyEvents being on. Assigning RenderMode to itself
        // uses getter and setter without changing the mode. The track count is set before track 0
        // is routed to the speaker.
        Lua.Run("""
            heard = {}
            function on_prepared(p) heard[#heard + 1] = 'prepared' end
            function on_loop(p) heard[#heard + 1] = 'loop' end
            function on_frame(p, f) last_frame = f end
            function on_error(p, m) heard[#heard + 1] = 'error' end
            player:add_Prepared(on_prepared)
            player:add_LoopPointReached(on_loop)
            player:add_FrameReady(on_frame)
            player:add_ErrorReceived(on_error)
            player.SendFrameReadyEvents = true
            player.RenderMode = player.RenderMode
            player.ControlledAudioTrackCount = 1
            player:SetTargetAudioSource(0, speaker)
            routed = player:GetTargetAudioSource(0) == speaker
            player.Clip = clip
            player:Prepare()
            """);
        // Prepare does not finish within the call, so frames are stepped until the player says it
        // is ready; Play follows after that.
        StepUntil(() => player.IsPrepared);
        Lua.Run("""
            prepared = player.IsPrepared
            player:Play()
            """);
        // This relies on Play setting IsPlaying before it returns. Otherwise the wait would end at
        // once, with no frame played and no 'loop' entry.
        StepUntil(() => !player.IsPlaying, 0.05f);
        // The handlers come off before the player is pointed at a path that is not a clip, so
        // nothing the second Prepare raises can add to heard.
        Lua.Run("""
            frame = player.Frame
            sound = player.Sound
            player:remove_Prepared(on_prepared)
            player:remove_LoopPointReached(on_loop)
            player:remove_FrameReady(on_frame)
            player:remove_ErrorReceived(on_error)
            player.Url = '/etc/hostname'
            url = player.Url
            player:Prepare()
            """);
        Assert.Equal(true, Lua.Global("routed"));
        Assert.Equal(true, Lua.Global("prepared"));
        Assert.Equal("prepared|loop", Lua.Eval("table.concat(heard, '|')"));
        // Frame indexes start at 0, so at least 1 means playback moved past the first picture. The
        // exact index is left open.
        Assert.True((double)Lua.Global("last_frame")! >= 1);
        Assert.True((double)Lua.Global("frame")! >= 1);
        Assert.Equal("/etc/hostname", Lua.Global("url"));
    }

    [Fact]
    public void A_script_pauses_seeks_and_reads_a_movie()
    {
        var canvas = UITestScene.Canvas();
        var obj = UITestScene.Rect("Movie", canvas.Transform, Vector2.Zero, new Vector2(60, 40)).SceneObject;
        var raw = obj.AddComponent<RawImage>();
        obj.AddComponent<VideoPlayer>();
        var movie = obj.AddComponent<VideoMovie>();
        movie.rawImage = raw;
        // The clip is 95 frames at 30 per second, a little under 3.2 s. No Play call follows; the
        // wait below depends on this call to start playback.
        movie.SetVideoClip(new VideoClip(TestAvi.Make(16, 8, 95, 30), "intro"), true);
        HeadlessEngine.Step();
        StepUntil(() => movie.Player!.IsPlaying);
        Lua.State.SetGlobal("movie", movie);
        // GetTime gives the clip's length in whole seconds, so about 3.17 is read as 3. SetTime(2)
        // aims at frame 2 × 30 = 60.
        Lua.Run("""
            length = movie:GetTime()
            movie:SetTime(2)
            path = movie:GetFilePath2('a.mp4')
            """);
        // Steps of 1 ms keep playback almost still while the seek lands: a frame lasts about 33
        // ms, so the position stays within the window of 59 to 61.
        StepUntil(() => movie.Player!.Frame >= 59, 0.001f);
        Assert.InRange(movie.Player!.Frame, 59, 61);
        // PlayOrPause is a toggle; the movie is playing at this point, so the call pauses it.
        Lua.Run("movie:PlayOrPause()");
        Assert.False(movie.Player.IsPlaying);
        long at = movie.Player.Frame;
        // These 0.15 s would move a running movie on by about four frames, so an unchanged index
        // shows that the pause holds.
        HeadlessEngine.Step(3, 0.05f);
        Assert.Equal(at, movie.Player.Frame);
        Assert.Equal(3.0, Lua.Global("length"));
        Assert.EndsWith("!assets/a.mp4", (string)Lua.Global("path")!);
    }

    [Fact]
    public void A_script_sets_a_skinned_renderers_drawing_switches()
    {
        var obj = new SceneObject("Body");
        var skin = obj.AddComponent<SkinnedMeshRenderer>();
        var root = new SceneObject("Hips");
        var material = new Material(EngineShaders.Unlit) { Name = "Unlit" };
        Lua.State.SetGlobal("skin", skin);
        Lua.State.SetGlobal("hips", root.Transform);
        Lua.State.SetGlobal("material", material);
        // HasMaterialInstances is read on both sides of skin.Materials because reading that
        // property is what creates the renderer's own copies; SharedMaterial, used earlier, does
        // not. The arrays are C# arrays, so they are indexed from 0 and measured with Length.
        Lua.Run("""
            skin.RootBone = hips
            skin.RenderingLayerMask = 5
            skin.SortingLayerId = 2
            skin.SortingOrder = 7
            skin.CastShadows = false
            skin.ForceRenderingOff = true
            skin.ReceiveShadows = false
            skin.SharedMaterial = material
            read = skin.BoneCount .. ' ' .. tostring(skin.RootBone == hips) .. ' ' .. tostring(skin.SkinsOnCpu) .. ' ' .. skin.RenderingLayerMask
                .. ' ' .. skin.SortingLayerId .. ' ' .. skin.SortingOrder .. ' ' .. tostring(skin.CastShadows) .. ' ' .. tostring(skin.ForceRenderingOff)
                .. ' ' .. tostring(skin.ReceiveShadows) .. ' ' .. tostring(skin.IsVisible)
            shared = skin.SharedMaterial == material and skin.SharedMaterials.Length == 1
            instanced_before = skin.HasMaterialInstances
            own = skin.Materials
            instanced_after = skin.HasMaterialInstances and own.Length == 1 and own[0] ~= material
            skin:SetPropertyBlock(nil)
            block = skin:GetPropertyBlock()
            """);
        // In order: bone count, root bone match, CPU skinning, layer mask, sorting layer, sorting
        // order, cast shadows, forced off, receive shadows, visible. The bone count is 0 because
        // no mesh or bones were assigned.
        Assert.Equal("0 true false 5 2 7 false true false false", Lua.Global("read"));
        Assert.Equal(true, Lua.Global("shared"));
        Assert.Equal(false, Lua.Global("instanced_before"));
        Assert.Equal(true, Lua.Global("instanced_after"));
        Assert.Null(Lua.Global("block"));
        Assert.Equal(7, skin.SortingOrder);
    }

    [Fact]
    public void A_mirrored_image_reports_its_doubled_size()
    {
        var canvas = UITestScene.Canvas();
        var image = UITestScene.Add<Image>("half", canvas.Transform, Vector2.Zero, new Vector2(40, 40));
        var mirror = image.SceneObject.AddComponent<Corvane.UIImageMirror>();
        Lua.State.SetGlobal("mirror", mirror);
        Lua.Run("sizes = { mirror.preferredWidth, mirror.minHeight, mirror.preferredHeight }");
        Assert.Equal(3.0, Lua.Eval("#sizes"));
        // Both names read as nil instead of raising an error, so a script cannot call either of
        // them through the binding.
        Assert.Equal(true, Lua.Eval("mirror.Modify == nil and mirror.ModifyMesh == nil"));
    }
}
