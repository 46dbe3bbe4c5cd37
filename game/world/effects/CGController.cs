using Vexa;
using Vexa.Animation;
using Vexa.Script;
using Vexa.Timeline;
using Vexa.UI;

/// <summary>
/// Drives a story cutscene authored as a timeline inside the cutscene object: the scripts put runtime actors in
/// place of the placeholders the timeline was authored with, mute tracks, play it, and hear once when it ends (ran out
/// or skipped; a stop ends it silently). The end is seen one frame after the player stops playing. Script surface:
/// AddActor, SetTrackMute, SetPlayEndCallback, Play, Stop; Skip is what the authored skip button calls.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class CGController : Behaviour, IFrameHandler
{
    static readonly List<ActorRender> renderScratch = new();

    PlayableDirector? director;
    Action? endCallback;
    readonly List<SceneObject> newActorList = new();
    bool lasIsPlaying;
    [AuthoredField]
    internal Button? skinBtn;
    [AuthoredField]
    internal AttachTransform?[]? roleEffcts;
    Action? skip;

    [LuaHide]
    public PlayableDirector? Director => director;

    [LuaHide]
    public IReadOnlyList<SceneObject> NewActors => newActorList;

    [LuaHide]
    public Button? SkipButton => skinBtn;

    protected override void OnCreated()
    {
        director = GetComponentInChildren<PlayableDirector>(includeInactive: true);
        if (skinBtn != null && skinBtn.IsAlive)
            skinBtn.OnClick.AddListener(skip ??= Skip);
    }

    protected override void OnDestroyed()
    {
        if (skip != null && skinBtn != null && skinBtn.IsAlive)
            skinBtn.OnClick.RemoveListener(skip);
    }

    /// <summary>Binds <paramref name="new_actor"/> to the animation track of that stream name in place of its placeholder.</summary>
    public bool AddActor(SceneObject? new_actor, string track_name)
    {
        var timeline = director?.PlayableAsset;
        if (new_actor == null || !new_actor.IsAlive || timeline == null)
            return false;
        var animator = new_actor.GetComponent<Animator>() ?? new_actor.AddComponent<Animator>();
        TrackAsset? source = null;
        foreach (var output in timeline.Outputs)
        {
            if (string.Equals(output.StreamName, track_name, StringComparison.Ordinal))
            {
                source = output.SourceObject;
                break;
            }
        }
        if (source == null)
            return false;
        var track = source as AnimationTrack;
        if (track != null)
        {
            var placeholder = director!.GetGenericBinding(track) switch
            {
                SceneObject o => o,
                Component c when c.IsAlive => c.SceneObject,
                _ => null,
            };
            if (placeholder != null && placeholder.IsAlive)
            {
                var from = placeholder.GetComponent<AttachTransform>();
                if (from != null && new_actor.GetComponent<AttachTransform>() == null)
                {
                    var to = new_actor.AddComponent<AttachTransform>();
                    to.Target = from.Target;
                    to.Offset = from.Offset;
                    to.Rotation = from.Rotation;
                }
                placeholder.SetActive(false);
                new_actor.SetActive(true);
            }
            director.SetGenericBinding(track, animator);
        }
        RetargetEffects(new_actor.Transform);
        newActorList.Add(new_actor);
        return true;
    }

    // Effects authored on the placeholder's bones follow the bones of the same names on the new actor.
    void RetargetEffects(Transform actor)
    {
        if (roleEffcts == null)
            return;
        for (int i = 0; i < roleEffcts.Length; i++)
        {
            var e = roleEffcts[i];
            if (e == null || !e.IsAlive || e.Target == null || !e.Target.IsAlive)
                continue;
            var bone = actor.Find(e.Target.Name);
            if (bone != null)
                e.Target = bone;
        }
    }

    public void SetTrackMute(string track_name, bool is_mute)
    {
        var timeline = director?.PlayableAsset;
        if (timeline == null)
            return;
        var tracks = timeline.RootTracks;
        for (int i = 0; i < tracks.Count; i++)
            Mute(tracks[i], track_name, is_mute);
    }

    static void Mute(TrackAsset track, string name, bool isMute)
    {
        if (string.Equals(track.Name, name, StringComparison.Ordinal))
            track.Muted = isMute;
        var children = track.GetChildTracks();
        for (int i = 0; i < children.Count; i++)
            Mute(children[i], name, isMute);
    }

    public void SetPlayEndCallback(Action? callback = null) => endCallback = callback;

    /// <summary>Starts the timeline; the actors of the cutscene draw with their high-definition textures.</summary>
    public void Play()
    {
        if (director == null || !director.IsAlive)
            return;
        director.Play();
        renderScratch.Clear();
        SceneObject.GetComponentsInChildren(renderScratch, includeInactive: true);
        for (int i = 0; i < renderScratch.Count; i++)
            renderScratch[i].SetIsHdTexture(true);
        renderScratch.Clear();
    }

    /// <summary>Stops without telling the scripts: the end callback is dropped uncalled.</summary>
    public void Stop()
    {
        if (director == null || !director.IsAlive)
            return;
        director.Stop();
        ClearNewActors();
        endCallback = null;
    }

    /// <summary>Ends a playing cutscene at once, as if it had run out.</summary>
    [LuaHide]
    public void Skip()
    {
        if (director == null || !director.IsAlive || director.State != DirectorState.Playing)
            return;
        director.Stop();
        End();
    }

    [LuaHide]
    public void OnFrame()
    {
        if (director == null || !director.IsAlive)
            return;
        if (lasIsPlaying)
        {
            if (director.State != DirectorState.Playing)
            {
                lasIsPlaying = false;
                End();
            }
            return;
        }
        if (director.State == DirectorState.Playing)
            lasIsPlaying = true;
    }

    void End()
    {
        ClearNewActors();
        var callback = endCallback;
        endCallback = null;
        Callbacks.Call(callback, nameof(CGController), "the end");
    }

    // The actors go back to the scripts active and unglued; placeholders stay off and bindings are not restored.
    void ClearNewActors()
    {
        for (int i = 0; i < newActorList.Count; i++)
        {
            var actor = newActorList[i];
            if (actor == null || !actor.IsAlive)
                continue;
            actor.SetActive(true);
            var glue = actor.GetComponent<AttachTransform>();
            if (glue != null)
                Destroy(glue);
        }
        newActorList.Clear();
    }
}
