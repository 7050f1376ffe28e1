using Tavrik.Engine;

namespace Game.Scripts.Sound;

/// <summary>Sound for screens that are not handed a sound manager: find the scene's one, and play through an absent one safely.</summary>
public static class SoundManagerStatic
{
    /// <summary>Stores the scene's sound manager (on the object tagged "Sound") into the field; leaves it as it was when there is none.</summary>
    public static void InitSoundManager(ref SoundManager? soundManager)
    {
        var found = Runtime.Current.Scenes.FindWithTag(SoundManager.SoundTag)?.GetComponent<SoundManager>();
        if (found is not null) soundManager = found;
    }

    public static void PlaySfx(SoundManager? soundManager, string sfxName)
    {
        if (soundManager is null || soundManager.IsDestroyed) return;
        soundManager.PlaySfx(sfxName);
    }

    public static void PlayBgm(SoundManager? soundManager, string bgmName)
    {
        if (soundManager is null || soundManager.IsDestroyed) return;
        soundManager.PlayBgm(bgmName);
    }
}
