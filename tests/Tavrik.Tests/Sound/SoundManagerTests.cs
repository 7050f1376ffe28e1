/*
 * Checks how sound effects, music and the ambience bed start, stop, fade and take their volume
 * from the stored preferences. Each test creates a HeadlessHost first and a SoundManager after it,
 * then plays clips by name. The host logs each start as path, volume and loop flag, while the
 * sources on the manager tell what is sounding at the moment. The static helpers are tested apart,
 * since screens may call them with no manager at all.
 */
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Hosts;

namespace Tavrik.Tests.Sound;

public class SoundManagerTests
{
    /// <summary>
    /// Cuts the folder and the extension from the logged path, so that expectations can use the
    /// same bare names that are passed to the play calls.
    /// </summary>
    private static string Clip((string Path, float Volume, bool Loop) played) => System.IO.Path.GetFileNameWithoutExtension(played.Path);

    /// <summary>
    /// In the first row no preference is written, which shows that both volumes fall back to 0.5.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.9f, 0.2f, 0.9f)]
    public void Effects_and_music_play_at_the_stored_volumes(float? sfx, float? bgm, float sfxHeard, float bgmHeard)
    {
        using var host = new HeadlessHost();
        if (sfx is { } s) host.Runtime.Prefs.SetFloat(SoundManager.SFX_VOLUME, s);
        if (bgm is { } b) host.Runtime.Prefs.SetFloat(SoundManager.BGM_VOLUME, b);
        var sound = SoundManager.Create();
        sound.PlaySfx("SfxClickTavrik");
        sound.PlayBgm("BgmMainTavrikDraft2");
        Assert.Equal([("SfxClickTavrik", sfxHeard, false), ("BgmMainTavrikDraft2", bgmHeard, true)],
            host.Audio.Played.Select(p => (Clip(p), p.Volume, p.Loop)));
    }

    [Fact]
    public void The_channels_carry_their_tags_and_the_stored_volume_governs_the_next_start()
    {
        using var host = new HeadlessHost();
        var sound = SoundManager.Create();
        sound.PlayBgm("BgmMainTavrikDraft2");
        var music = host.Runtime.Scenes.FindWithTag(SoundManager.BgmTag)!.GetComponent<AudioSource>()!;
        Assert.Same(sound.bgmSource, music);
        Assert.Same(sound.sfxSource, host.Runtime.Scenes.FindWithTag(SoundManager.SfxTag)!.GetComponent<AudioSource>());
        // The preference changes while music is already playing. The start that follows must log
        // 0.3, so the volume has to be read at each start and not kept from creation.
        host.Runtime.Prefs.SetFloat(SoundManager.BGM_VOLUME, 0.3f);
        sound.PlayBgm("BgmBattleTavrik");
        Assert.Equal(0.3f, host.Audio.Played[^1].Volume);
    }

    [Fact]
    public void Effects_overlap_and_music_restarts_or_changes_on_one_channel()
    {
        using var host = new HeadlessHost();
        var sound = SoundManager.Create();
        sound.PlayBgm("BgmBattleTavrik");
        sound.PlaySfx("SfxTavrikHit");
        host.Advance(0.01);
        sound.PlaySfx("SfxBattleWinTavrik");
        // Effects share one source without cutting each other off: 0.01 s after the first began,
        // both count as sounding and the music plays on.
        Assert.Equal(2, sound.sfxSource!.SoundingOneShots);
        Assert.True(sound.bgmSource!.IsPlaying);

        sound.PlayBgm("BgmBattleTavrik"); // the same name starts it again from the beginning
        Assert.Equal(2, host.Audio.Played.Count(p => Clip(p) == "BgmBattleTavrik"));
        sound.StopBgm();
        Assert.False(sound.bgmSource.IsPlaying);
        sound.PlayBgm("BgmResultsTavrik");
        Assert.True(sound.bgmSource.IsPlaying);
        Assert.Equal(("BgmResultsTavrik", true), (Clip(host.Audio.Played[^1]), host.Audio.Played[^1].Loop));
    }

    [Fact]
    public void A_name_without_a_clip_plays_nothing()
    {
        using var host = new HeadlessHost();
        var sound = SoundManager.Create();
        sound.PlaySfx("NoSuchClip");
        sound.PlayBgm("NoSuchMusic");
        Assert.Empty(host.Audio.Played);
        Assert.False(sound.bgmSource!.IsPlaying);
    }

    [Fact]
    public void Screens_without_a_reference_find_the_tagged_sound_object_or_stay_silent()
    {
        using var host = new HeadlessHost();
        // No sound object exists yet, so the lookup leaves the field null, and both play helpers
        // must accept that null without throwing.
        SoundManager? found = null;
        SoundManagerStatic.InitSoundManager(ref found);
        Assert.Null(found);
        SoundManagerStatic.PlaySfx(found, "SfxClickTavrik");
        SoundManagerStatic.PlayBgm(found, "BgmMainTavrikDraft2");
        Assert.Empty(host.Audio.Played);

        var sound = SoundManager.Create(new GameObject("Managers"));
        SoundManagerStatic.InitSoundManager(ref found);
        Assert.Same(sound, found);
        SoundManagerStatic.PlaySfx(found, "SfxClickTavrik");
        Assert.Equal("SfxClickTavrik", Clip(host.Audio.Played.Single()));

        // Once the sound object is gone a later lookup keeps what the field held.
        sound.GameObject.Destroy();
        SoundManagerStatic.InitSoundManager(ref found);
        Assert.Same(sound, found);
        SoundManagerStatic.PlaySfx(found, "SfxClickTavrik");
        // The field still refers to the destroyed manager, yet the call neither throws nor plays:
        // the log holds just the one earlier click.
        Assert.Single(host.Audio.Played);
    }

    [Fact]
    public void A_fade_lets_the_music_die_away_then_stops_it_and_new_music_is_not_stopped_by_an_old_fade()
    {
        using var host = new HeadlessHost();
        var sound = SoundManager.Create();
        sound.PlayBgm("BgmBattleTavrik");
        sound.FadeOutBgm(0.5f);
        host.Advance(0.25);
        Assert.True(sound.bgmSource!.IsPlaying);
        // Half of the 0.5 s fade has passed, so a start at 0.5 should have come down to about
        // 0.25; the range allows 0.1 either way.
        Assert.InRange(sound.bgmSource.Volume, 0.15f, 0.35f);
        host.Advance(0.3);
        Assert.False(sound.bgmSource.IsPlaying);

        sound.PlayBgm("BgmBattleTavrik");
        sound.FadeOutBgm(0.5f);
        host.Advance(0.2);
        sound.PlayBgm("BgmResultsTavrik"); // the fade of the old music is dropped with it
        // The old fade would have ended 0.3 s into this second. Were it still running, it would
        // stop the new music or leave its volume below 0.5.
        host.Advance(1);
        Assert.True(sound.bgmSource.IsPlaying);
        Assert.Equal(0.5f, sound.bgmSource.Volume);
    }

    [Fact]
    public void The_ambience_bed_loops_at_the_music_volume_and_a_second_start_does_not_restart_it()
    {
        using var host = new HeadlessHost();
        host.Runtime.Prefs.SetFloat(SoundManager.BGM_VOLUME, 0.4f);
        var sound = SoundManager.Create();
        sound.PlayAmbience();
        sound.PlayBgm("BgmBattleTavrik");
        sound.StopBgm();
        // The bed has its own source, so stopping the music leaves it playing, and this second
        // start must add no third entry to the log.
        sound.PlayAmbience();
        Assert.Equal([(SoundManager.Ambience, 0.4f, true), ("BgmBattleTavrik", 0.4f, true)],
            host.Audio.Played.Select(p => (Clip(p), p.Volume, p.Loop)));
        Assert.True(sound.ambienceSource!.IsPlaying);
        sound.StopAmbience();
        Assert.False(sound.ambienceSource.IsPlaying);
    }
}
