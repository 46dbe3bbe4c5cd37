using Vexa.Script;

// The video player and its clips as the video movie's callbacks hand them to the scripts.
[assembly: LuaBindType(typeof(Vexa.Video.VideoPlayer), Exclude = ["OnFrame", "FramesAhead", "MaxSoundSeconds", "MaxFileBytes"])]
[assembly: LuaBindType(typeof(Vexa.Video.VideoClip), Exclude = ["Encode", "Decode", "Tag", "TypeTag", "Bundle"])]
