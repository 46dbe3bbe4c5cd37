namespace Vexa.App;

/// <summary>The first scene of the build: the start-up object lives here.</summary>
public static class BootScene
{
    public static void Populate(Scene scene)
    {
        new SceneObject("GameRoot");
        Glimr.RenderDemoScene.Build();
    }
}
