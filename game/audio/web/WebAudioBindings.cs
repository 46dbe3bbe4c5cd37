using Vexa.Script;

// The settings' lists, so that scripts can fill a settings asset of their own.
[assembly: LuaBindType(typeof(List<Glimr.WebGL.WebGLWXAudioSetting.Mixer>))]
[assembly: LuaBindType(typeof(List<Glimr.WebGL.WebGLWXAudioSetting.AudioCliptem>))]
