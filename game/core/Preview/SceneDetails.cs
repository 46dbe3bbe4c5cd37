using Corvane;
using Vexa;

/// <summary>Reports whether the scene its authored identifier names is present. It loads nothing.</summary>
public sealed class SceneDetails : Behaviour
{
    [AuthoredField]
    internal AssetID detailScene;

    public AssetID DetailScene
    {
        get => detailScene;
        set => detailScene = value;
    }

    protected override void OnCreated()
    {
        if (!detailScene.IsEmpty)
            IsLoaded(detailScene);
    }

    public void LoadScene(AssetID asset)
    {
        if (!asset.IsEmpty)
            IsLoaded(asset);
    }

    /// <summary>Looks up the loaded scene named after the authored asset (the argument is not used) and logs what it found.</summary>
    public bool IsLoaded(AssetID asset)
    {
        string name = Path.GetFileNameWithoutExtension(detailScene.AssetName ?? string.Empty);
        bool valid = false, loaded = false;
        for (int i = 0; i < SceneManager.LoadedSceneCount; i++)
        {
            var s = SceneManager.GetLoadedScene(i);
            if (s.Name == name)
            {
                valid = true;
                loaded = s.IsLoaded;
                break;
            }
        }
        Log.Info($"[SceneDetails] {valid}, {loaded}");
        return valid;
    }
}
