using Game.Scripts.Sound;

namespace Game.Scenes;

/// <summary>Each scene's sound object: the manager and its effect and music channels.</summary>
public static class SoundScene
{
    public static SoundManager Build() => SoundManager.Create();
}
