using Vexa;
using Vexa.Assets;
using Vexa.Timeline;
using Vexa.Tools;
using Vexa.UI;

namespace App.Tests;

/// <summary>The demo cutscene as the builder writes it: a camera and an actor track, a placeholder, and a skip button.</summary>
public sealed class CutsceneContentTests : IDisposable
{
    readonly TempContent content = new();
    readonly List<AssetBundle> bundles = new();

    public void Dispose()
    {
        HeadlessEngine.Stop();
        foreach (var b in bundles)
            b.Unload(true);
        content.Dispose();
    }

    [Fact]
    public void The_demo_cutscene_plays_a_runtime_actor_in_its_placeholder_part_and_its_button_skips_it()
    {
        var result = ContentBuilder.Build(Vexa.App.EmbeddedServers.FindDemoContent()!, content.Output);
        HeadlessEngine.Start();
        Log.ResetErrorCount();
        WorldComponentSerializers.Register();
        UISerializers.Register();
        // The cutscene borrows the world's meshes, the common button picture and the font.
        foreach (var name in new[] { "world/demo", "ui/common", "fonts/cjk", "world/cutscene" })
            bundles.Add(AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == name).RelativePath), name)!);
        Assert.NotNull(SceneAsset.LoadFromBundle(bundles[^1], "cg_demo", LoadSceneMode.Additive));

        var root = SceneObject.Find("CG_Demo")!;
        var cg = root.GetComponent<CGController>()!;
        var camera = root.Transform.Find("CGCamera")!;
        var placeholder = root.Transform.Find("ActorPlaceholder")!.SceneObject;
        Assert.Equal(["Camera", "Actor"], cg.Director!.PlayableAsset!.Outputs.Select(o => o.StreamName));
        Assert.Equal(1, cg.SkipButton!.OnClick.ListenerCount);

        var hero = new SceneObject("Hero");
        Assert.True(cg.AddActor(hero, "Actor"));
        Assert.False(placeholder.ActiveSelf);
        int ended = 0;
        cg.SetPlayEndCallback(() => ended++);
        var cameraStart = camera.Position;
        cg.Play();
        HeadlessEngine.Step(20, 0.1f);
        Assert.NotEqual(cameraStart, camera.Position);
        Assert.InRange(hero.Transform.Position.X, -2.5f, -1.5f);
        Assert.Equal(0, ended);

        cg.SkipButton.OnClick.Invoke();
        Assert.Equal(1, ended);
        Assert.Equal(DirectorState.Stopped, cg.Director.State);
        Assert.True(hero.ActiveSelf);
        HeadlessEngine.Step(3, 0.1f);
        Assert.Equal(1, ended);

        // Played again without an actor, the placeholder stays off (its part is the scripts' to give) and the timeline runs out.
        cg.SetPlayEndCallback(() => ended++);
        cg.Play();
        HeadlessEngine.Step(45, 0.1f);
        Assert.Equal(2, ended);
        Assert.Equal(0, Log.ErrorCount);
    }
}
