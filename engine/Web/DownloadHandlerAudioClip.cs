using Vexa.Audio;

namespace Vexa.Web;

/// <summary>Decodes the reply as a sound (WAV or Ogg Vorbis, by its signature) into an audio clip on completion.</summary>
public sealed class DownloadHandlerAudioClip(string clipName) : DownloadHandler
{
    public AudioClip? AudioClip { get; private set; }

    protected internal override bool Complete()
    {
        try
        {
            AudioClip = AudioClip.Decode(DataMemory, clipName);
            return true;
        }
        catch (InvalidDataException e)
        {
            Error = $"Audio clip could not be decoded: {e.Message}";
            return false;
        }
    }
}
