using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class SoundManagerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly SoundManager sm;

    public SoundManagerTests()
    {
        // the switches live in the settings file of the host's own folder
        host = new HeadlessHost();
        host.music = [new("m0", 2), new("m1", 2), new("m2", 2)];
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s => s.AddComponent(new SoundManager()));
        host.Start(TestScenes.TEST);
        sm = host.Scene.FindComponent<SoundManager>()!;
    }

    public void Dispose() => host.Dispose();

    List<string> Music() => host.plays.Where(p => p.clip.StartsWith('m')).Select(p => p.clip).ToList();
    List<int> EffectSources() => host.plays.Where(p => !p.clip.StartsWith('m')).Select(p => p.source - 1).ToList();

    [Fact]
    public void Playlist_starts_after_the_random_pick_and_wraps()
    {
        sm.currentMusicIndex = 2;
        host.AdvanceSeconds(7.9f);
        Assert.Equal(["m0", "m1", "m2", "m0"], Music());
    }

    [Fact]
    public void Five_quick_sounds_rotate_over_four_sources()
    {
        host.Step();
        for (int i = 0; i < 5; i++) sm.PlaySound("sfx_achievement");
        Assert.Equal([1, 2, 3, 0, 1], EffectSources());
        // the fifth took over the first source while its sound was still playing
        Assert.True(sm.sourceSounds[1].isPlaying);
        Assert.Equal(5, host.soundsPlayed.Count);
    }

    [Fact]
    public void Music_off_stops_at_once_and_on_plays_the_next_piece()
    {
        sm.currentMusicIndex = 0;
        host.Step();
        Assert.Equal(["m1"], Music());
        sm.ToggleMusic(false);
        Assert.False(sm.sourceMusic.isPlaying);
        host.AdvanceSeconds(5);
        Assert.Equal(["m1"], Music());
        sm.ToggleMusic(true);
        Assert.Equal(["m1", "m2"], Music());
    }

    [Fact]
    public void Sound_off_plays_nothing_and_keeps_the_rotation()
    {
        sm.ToggleSound(false);
        sm.PlaySound("sfx_beep");
        Assert.Empty(host.soundsPlayed);
        Assert.Equal(0, sm.indexSourceSound);
        sm.ToggleSound(true);
        sm.PlaySound("sfx_beep");
        Assert.Equal([1], EffectSources());
    }

    [Fact]
    public void Muted_sources_skip_the_sound_but_the_rotation_moves()
    {
        sm.Mute();
        sm.PlaySound("sfx_beep");
        Assert.Empty(host.soundsPlayed);
        Assert.Equal(1, sm.indexSourceSound);
        sm.UnMute();
        Assert.Equal(SoundManager.SoundLevel, sm.sourceSounds[0].volume);
        Assert.Equal(SoundManager.MusicLevel, sm.sourceMusic.volume);
    }

    [Fact]
    public void Unknown_sound_is_logged_and_ignored()
    {
        sm.PlaySound("sfx_nope");
        Assert.Contains("SoundManager.PlaySound not found: sfx_nope", host.logLines);
        Assert.Equal(0, sm.indexSourceSound);
    }

    [Fact]
    public void Last_clip_of_a_name_counts()
    {
        host.effects.Add(new("sfx_beep", 9));
        var s = new SoundManager();
        host.Scene.RemoveComponent(sm);
        host.Scene.AddComponent(s);
        s.PlaySound("sfx_beep");
        Assert.Equal(9, s.sourceSounds[1].clip!.length);
    }

    [Fact]
    public void Second_manager_removes_itself()
    {
        var second = host.Scene.AddComponent(new SoundManager());
        Assert.True(second.destroyed);
        Assert.Same(sm, SoundManager.instance);
    }

    [Fact]
    public void Empty_playlist_is_silent()
    {
        sm.MusicClips.Clear();
        host.Step(3);
        Assert.Empty(Music());
    }
}
