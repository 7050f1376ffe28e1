using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;

namespace Game.Scripts.Sound;

/// <summary>
/// The scene's music and effects, played by clip name ("SfxClickTavrik" is the clip "Audio\SfxClickTavrik").
/// Effects are fired as one-shots on the effect channel and overlap; music loops on the music channel,
/// one clip at a time. A third channel loops the ambience bed (wind and crickets) at the music volume,
/// under the curtain, the banner, the intros and the wait, whatever the music does. The stored volumes
/// are applied at every play; nothing else is kept.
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

    /// <summary>The bed of wind and crickets.</summary>
    public const string Ambience = "BgmAmbienceTavrik";

    /// <summary>The effect channel.</summary>
    public AudioSource? sfxSource;

    /// <summary>The music channel.</summary>
    public AudioSource? bgmSource;

    /// <summary>The ambience channel.</summary>
    public AudioSource? ambienceSource;

    /// <summary>
    /// Builds the sound object of a scene: "Sound" (tagged "Sound") with the manager, and its two channel
    /// objects tagged "SfxManager" and "BgmManager".
    /// </summary>
    public static SoundManager Create(GameObject? parent = null)
    {
        var go = new GameObject("Sound", parent) { Tag = SoundTag };
        var sfx = new GameObject("Sfx", go) { Tag = SfxTag }.AddComponent<AudioSource>();
        var bgm = new GameObject("Bgm", go) { Tag = BgmTag }.AddComponent<AudioSource>();
        var ambience = new GameObject("Ambience", go).AddComponent<AudioSource>();
        return go.AddComponent(new SoundManager { sfxSource = sfx, bgmSource = bgm, ambienceSource = ambience });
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
        Runtime.Tweens.Kill(bgmSource);
        bgmSource.Volume = Runtime.Prefs.GetFloat(BGM_VOLUME, DEFAULT_VOLUME);
        bgmSource.Enabled = true;
        bgmSource.Loop = true;
        bgmSource.Clip = LoadClip(audioName);
        bgmSource.Play();
    }

    public void StopBgm()
    {
        if (bgmSource is null) return;
        Runtime.Tweens.Kill(bgmSource);
        bgmSource.Stop();
    }

    /// <summary>
    /// Lets the music die away over <paramref name="seconds"/> and then stops it, so that a jingle still
    /// sounding on the effect channel is heard to its end rather than left hanging over a cut.
    /// </summary>
    public void FadeOutBgm(float seconds)
    {
        if (bgmSource is not { IsPlaying: true } source || seconds <= 0)
        {
            StopBgm();
            return;
        }
        Runtime.Tweens.Kill(source);
        source.TweenVolume(0, seconds).SetEase(Ease.Linear).OnComplete(source.Stop);
    }

    /// <summary>Starts the ambience bed at the music volume; a bed already sounding goes on undisturbed.</summary>
    public void PlayAmbience()
    {
        if (ambienceSource is null) return;
        ambienceSource.Volume = Runtime.Prefs.GetFloat(BGM_VOLUME, DEFAULT_VOLUME);
        if (ambienceSource.IsPlaying) return;
        ambienceSource.Enabled = true;
        ambienceSource.Loop = true;
        ambienceSource.Clip = LoadClip(Ambience);
        ambienceSource.Play();
    }

    public void StopAmbience() => ambienceSource?.Stop();

    private AudioClip? LoadClip(string audioName) => Runtime.Assets.Clip("Audio\\" + audioName);
}
