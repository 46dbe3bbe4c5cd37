/*
 * Takes a camera snapshot from Lua into a raw image, lets the engine run a few frames, then
 * releases the pictures and tries a save without a texture. The order matters: the textures are
 * checked while the snapshot stands and again after the two Del calls, and the error log is
 * captured throughout.
 */
using Glimr;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>A camera snapshot as a script takes it into a raw image and lets it go, and a refused save.</summary>
public sealed class SnapshotScriptTests : Core.EngineTest
{
    [Fact]
    public void A_script_snapshots_into_a_raw_image_releases_the_pictures_and_is_refused_a_save_without_a_texture()
    {
        var o = new SceneObject("cam") { Tag = "MainCamera" };
        // The camera object is off while its components are added, so it becomes active with both
        // in place.
        o.SetActive(false);
        o.AddComponent<Camera>();
        var snap = o.AddComponent<UICameraSnapshotZ8>();
        o.SetActive(true);
        var raw = new SceneObject("shot").AddComponent<RawImage>();
        using var lua = new LuaGame();
        using var log = new Core.LogCapture();
        lua.State.SetGlobal("snap", snap);
        lua.State.SetGlobal("raw", raw);
        lua.Run("""
            closed = 0
            snap:SetCloseMainCameraFunc(function() closed = closed + 1 end)
            snap:SnapShot(raw)
            """);
        // The texture exists and is on the image as soon as SnapShot returns, before any frame has
        // run.
        Assert.NotNull(snap.blurTexture);
        Assert.Same(snap.blurTexture, raw.Texture);
        Step(3);
        lua.Run("""
            snap:DelSnapShotImg()
            snap:DelGrabImg()
            saved = Glimr.UICameraSnapshotZ8.SaveGrabTexture(nil, 'shot.png', nil, 0, 0)
            """);
        Assert.Null(snap.blurTexture);
        Assert.Null(snap.grabTexture);
        Assert.Equal(false, lua.Global("saved"));
        // The refusal is a false result plus a logged error, not an exception, so the script
        // carries on.
        Assert.Contains(log.Errors, e => e.Contains("SaveGrabTexture needs a texture and a path", StringComparison.Ordinal));
        // Nothing may stay registered here after the release, or the snapshot would go on taking
        // part in rendering.
        Assert.Equal(0, Features.Instance.Count);
    }
}
