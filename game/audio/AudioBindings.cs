using Vexa.Script;

// The engine's audio types the scripts see.
[assembly: LuaBindType(typeof(Vexa.Audio.AudioClip))]
[assembly: LuaBindType(typeof(Vexa.Audio.AudioSource))]
[assembly: LuaBindType(typeof(Vexa.Audio.AudioMixerGroup))]
[assembly: LuaBindType(typeof(Vexa.Audio.AudioListener))]
