namespace Quorvix.Platform.Audio;

/// <summary>The sound output a host provides. Without one the model keeps time and stays silent.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a sound; overlapping plays of one clip are independent.</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once a frame, for devices that keep their voices going by hand.</summary>
    void Update();
}

/// <summary>One playing sound on a device.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);

    void SetPitch(float pitch);

    void Stop();
}
