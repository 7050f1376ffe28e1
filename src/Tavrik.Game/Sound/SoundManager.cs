using Tavrik.Engine;
using Tavrik.Engine.Audio;

namespace Game.Scripts.Sound;

/// <summary>
/// The scene's music and effects, played by clip name ("SfxClickTavrik" is the clip "Audio\SfxClickTavrik").
/// Effects are fired as one-shots on the effect channel and overlap; music loops on the music channel,
/// one clip at a time. The stored volumes are applied at every play; nothing else is kept.
/// </summary>
public sealed class SoundManager : Component
{
    public const string SFX_VOLUME = "SfxVolume";
    public const string BGM_VOLUME = "BgmVolume";
    public const float DEFAULT_VOLUME = 0.5f;

    /// <summary>Tag of the object that carries the sound manager.</summary>
    public const string SoundTag = "Sound";
    /// <summary>Tag of the object that carries the effect channel.</summary>
    public const string SfxTag = "SfxManager";
    /// <summary>Tag of the object that carries the music channel.</summary>
    public const string BgmTag = "BgmManager";

    /// <summary>The effect channel.</summary>
    public AudioSource? sfxSource;

    /// <summary>The music channel.</summary>
    public AudioSource? bgmSource;

    /// <summary>
    /// Builds the sound object of a scene: "Sound" (tagged "Sound") with the manager, and its two channel
    /// objects tagged "SfxManager" and "BgmManager".
    /// </summary>
    public static SoundManager Create(GameObject? parent = null)
    {
        var go = new GameObject("Sound", parent) { Tag = SoundTag };
        var sfx = new GameObject("Sfx", go) { Tag = SfxTag }.AddComponent<AudioSource>();
        var bgm = new GameObject("Bgm", go) { Tag = BgmTag }.AddComponent<AudioSource>();
        return go.AddComponent(new SoundManager { sfxSource = sfx, bgmSource = bgm });
    }

    public void PlaySfx(string audioName)
    {
        if (sfxSource is null) return;
        sfxSource.Volume = Runtime.Prefs.GetFloat(SFX_VOLUME, DEFAULT_VOLUME);
        sfxSource.Enabled = true;
        sfxSource.Clip = LoadClip(audioName);
        sfxSource.PlayOneShot(sfxSource.Clip);
    }

    public void PlayBgm(string audioName)
    {
        if (bgmSource is null) return;
        bgmSource.Volume = Runtime.Prefs.GetFloat(BGM_VOLUME, DEFAULT_VOLUME);
        bgmSource.Enabled = true;
        bgmSource.Loop = true;
        bgmSource.Clip = LoadClip(audioName);
        bgmSource.Play();
    }

    public void StopBgm() => bgmSource?.Stop();

    private AudioClip? LoadClip(string audioName) => Runtime.Assets.Clip("Audio\\" + audioName);
}
