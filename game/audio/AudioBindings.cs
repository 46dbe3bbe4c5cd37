using Vexa.Script;

// The engine's audio types the scripts see.
[assembly: LuaBindType(typeof(Vexa.Audio.AudioClip), Exclude = ["FromSound", "Decode", "FromPcm16"])]
[assembly: LuaBindType(typeof(Vexa.Audio.AudioSource))]
[assembly: LuaBindType(typeof(Vexa.Audio.AudioMixerGroup))]
[assembly: LuaBindType(typeof(Vexa.Audio.AudioListener))]
