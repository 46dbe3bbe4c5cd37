using Vexa.Script;

// Engine motion types the scripts see: the animator with its parameters, states and layers and the records it hands
// out, clips as they read them, the clip player and its states, skinned renderers (as the actor render lists them),
// the timeline director, tweens and the gesture recogniser with its gestures. Authoring members (curves, graphs,
// payloads, bindings of tracks) stay on the C# side.
[assembly: LuaBindType(typeof(Vexa.Animation.Animator), Exclude = ["GetBehaviours", "OnEnabled", "OnDisabled"])]
// State, transition and clip records and parameters come from the animator; a blank one made by a script says nothing.
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorStateInfo), Exclude = ["New"])]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorTransitionInfo), Exclude = ["New"])]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorClipInfo), Exclude = ["New"])]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorControllerParameter), Exclude = ["New"])]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorControllerParameterType))]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorCullingMode))]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorUpdateMode))]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimationWrapMode))]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimationClip), Exclude = [
    "SetCurve", "SetCurves", "ClearCurves", "AddEvent", "ClearEvents", "GetBinding", "GetCurve", "Events", "Encode", "Decode", "Tag", "TypeTag", "Bundle"])]
[assembly: LuaBindType(typeof(Vexa.Animation.RuntimeAnimatorController), Exclude = ["TypeTag", "Bundle"])]
[assembly: LuaBindType(typeof(Vexa.Animation.AnimatorOverrideController), Exclude = ["GetOverrides", "ApplyOverrides", "Encode", "Decode", "FromRefs", "Tag", "TypeTag"])]
[assembly: LuaBindType(typeof(Vexa.Animation.LegacyAnimation))]
[assembly: LuaBindType(typeof(Vexa.Animation.ClipState))]
[assembly: LuaBindType(typeof(Vexa.Rendering.SkinnedMeshRenderer), Exclude = ["SharedMesh", "Bones", "BakeMesh", "LocalBounds", "Bounds"])]
[assembly: LuaBindType(typeof(Vexa.Timeline.PlayableDirector), Exclude = ["GetGenericBinding", "SetGenericBinding", "ClearGenericBinding", "OnCreated", "OnEnabled", "OnDisabled"])]
[assembly: LuaBindType(typeof(Vexa.Timeline.TimelineAsset), Exclude = ["Outputs", "RootTracks", "AddTrack", "GetAllTracks", "Encode", "Decode", "Tag", "TypeTag", "Bundle"])]
[assembly: LuaBindType(typeof(Vexa.Timeline.DirectorState))]
[assembly: LuaBindType(typeof(Vexa.Timeline.DirectorWrapMode))]
[assembly: LuaBindType(typeof(Vexa.Tweening.Tween))]
[assembly: LuaBindType(typeof(Vexa.Tweening.Tweens), Exclude = ["To"])]
[assembly: LuaBindType(typeof(Vexa.Tweening.Ease))]
[assembly: LuaBindType(typeof(Vexa.Tweening.LoopType))]
[assembly: LuaBindType(typeof(Vexa.GestureRecognizer), Exclude = ["OnFrame"])]
// Gestures come from the recognizer; a blank one made by a script would carry nothing.
[assembly: LuaBindType(typeof(Vexa.Gesture), Exclude = ["New"])]
