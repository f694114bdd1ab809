using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class SoundManagerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly SoundManager sm;

    public SoundManagerTests() : this(seed: 1) { }

    /// <summary>A scene with only the sound manager, over pieces of 2 s; the host's own folder holds its settings.</summary>
    SoundManagerTests(int seed, int pieces = 3)
    {
        host = new HeadlessHost(seed: seed);
        host.music = Enumerable.Range(0, pieces).Select(i => new AudioClip("m" + i, 2)).ToList();
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s => s.AddComponent(new SoundManager()));
        host.Start(TestScenes.TEST);
        sm = host.Scene.FindComponent<SoundManager>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    void SetVolumes(int master, int music, int effects)
    {
        using var _ = host.session.Enter();
        LocalSettings.Values.masterVolume = master;
        LocalSettings.Values.musicVolume = music;
        LocalSettings.Values.effectsVolume = effects;
    }

    List<string> Music() => host.plays.Where(p => p.clip.StartsWith('m')).Select(p => p.clip).ToList();
    // the effects' sources are the four after the music's
    List<int> EffectSources() => host.plays.Where(p => p.source is >= 1 and <= SoundManager.SOURCE_COUNT).Select(p => p.source - 1).ToList();

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(7, 5)]
    [InlineData(42, 6)]
    [InlineData(5, 2)]
    public void The_playlist_shuffles_reaches_every_piece_each_round_and_never_plays_one_twice_running(int seed, int pieces)
    {
        using var t = new SoundManagerTests(seed, pieces);
        // each piece lasts 2 s and the silences between them 3 to 8 s: enough for eight rounds
        t.host.AdvanceSeconds(8 * pieces * (2 + SoundManager.GAP_MAX));
        var order = t.Music();
        Assert.True(order.Count >= 4 * pieces, "only " + order.Count + " pieces played");
        for (int i = 1; i < order.Count; i++) Assert.NotEqual(order[i - 1], order[i]);
        for (int round = 0; round + pieces <= order.Count; round += pieces)
            Assert.Equal(pieces, order.Skip(round).Take(pieces).Distinct().Count());
    }

    [Fact]
    public void The_first_piece_starts_at_once_and_a_short_silence_follows_each()
    {
        var starts = new List<double>();
        int seen = 0;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            host.Step();
            if (Music().Count > seen) { seen = Music().Count; starts.Add(host.clock); }
        }
        Assert.InRange(starts[0], 0, 0.05);
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 2 + SoundManager.GAP_MIN, 2 + SoundManager.GAP_MAX + 0.1);
    }

    [Fact]
    public void The_order_comes_from_the_hosts_seed()
    {
        using var a = new SoundManagerTests(seed: 9, pieces: 6);
        using var b = new SoundManagerTests(seed: 9, pieces: 6);
        using var c = new SoundManagerTests(seed: 10, pieces: 6);
        foreach (var t in new[] { a, b, c }) t.host.AdvanceSeconds(120);
        Assert.Equal(a.Music(), b.Music());
        Assert.NotEqual(a.Music(), c.Music());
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
    public void Music_off_stops_at_once_and_on_plays_another_piece_at_once()
    {
        host.Step();
        var first = Assert.Single(Music());
        sm.ToggleMusic(false);
        Assert.False(sm.sourceMusic.isPlaying);
        host.AdvanceSeconds(5);
        Assert.Single(Music());
        sm.ToggleMusic(true);
        Assert.Equal(2, Music().Count);
        Assert.NotEqual(first, Music()[1]);
        Assert.True(sm.sourceMusic.isPlaying);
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

    [Theory]
    [InlineData(100, 100, 100, 1, 1)]
    [InlineData(50, 100, 100, 0.25, 0.25)]
    [InlineData(100, 50, 100, 0.25, 1)]
    [InlineData(100, 100, 0, 1, 0)]
    [InlineData(0, 100, 100, 0, 0)]
    [InlineData(80, 30, 120, 0.0576, 0.64)]
    public void The_volumes_scale_music_and_effects_on_a_squared_taper(int master, int music, int effects, double musicGain, double effectsGain)
    {
        SetVolumes(master, music, effects);
        host.Step();
        Assert.Equal(SoundManager.MusicLevel * musicGain, sm.sourceMusic.volume, 4);
        Assert.All(sm.sourceSounds, s => Assert.Equal(SoundManager.SoundLevel * effectsGain, s.volume, 4));
        sm.PlaySound("sfx_beep");
        // an effect at no volume is skipped like a muted one
        Assert.Equal(effectsGain > 0 ? 1 : 0, host.soundsPlayed.Count);
    }

    [Theory]
    [InlineData("sfx_warning_negative", true)]
    [InlineData("sfx_achievement", true)]
    [InlineData("sfx_level_up", true)]
    [InlineData("sfx_beep", false)]
    [InlineData("sfx_industrial", false)]
    [InlineData("sfx_credits", false)]
    public void The_music_steps_back_under_warnings_and_rewards_and_comes_back_after(string effect, bool ducks)
    {
        host.Step();
        Assert.Equal(SoundManager.MusicLevel, sm.sourceMusic.volume);
        sm.PlaySound(effect);
        host.AdvanceSeconds(SoundManager.DUCK_ATTACK + 0.05f);
        float length = host.effects.Last(c => c.name == effect).length;
        Assert.Equal(ducks ? SoundManager.MusicLevel * SoundManager.DUCK_GAIN : SoundManager.MusicLevel, sm.sourceMusic.volume, 3);
        host.AdvanceSeconds(length + SoundManager.DUCK_RELEASE + 0.1f);
        Assert.Equal(SoundManager.MusicLevel, sm.sourceMusic.volume, 3);
    }

    [Fact]
    public void Ducking_follows_the_music_volume_and_eases_back_rather_than_jumping()
    {
        SetVolumes(100, 50, 100);
        host.Step();
        sm.PlaySound("sfx_warning_negative");
        host.AdvanceSeconds(0.4f);
        Assert.Equal(0.25f * SoundManager.DUCK_GAIN, sm.sourceMusic.volume, 3);
        var levels = new List<float>();
        for (int i = 0; i < 40; i++) { host.Step(); levels.Add(sm.sourceMusic.volume); }
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i] >= levels[i - 1]);
            Assert.True(levels[i] - levels[i - 1] <= 0.25f * (1 - SoundManager.DUCK_GAIN) / (SoundManager.DUCK_RELEASE * 30) + 1e-4f);
        }
    }

    [Fact]
    public void Repeats_of_an_effect_vary_a_little_in_pitch_and_level()
    {
        host.Step();
        var pitches = new List<float>();
        var levels = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            sm.PlaySound("sfx_industrial");
            var source = sm.sourceSounds[sm.indexSourceSound];
            pitches.Add(source.pitch);
            levels.Add(source.volume);
        }
        var style = SoundManager.StyleOf("sfx_industrial");
        Assert.All(pitches, p => Assert.InRange(p, 1 - style.pitchSpread, 1 + style.pitchSpread));
        float spread = MathF.Pow(10, style.levelSpreadDb / 20);
        Assert.All(levels, l => Assert.InRange(l, SoundManager.SoundLevel / spread, SoundManager.SoundLevel * spread));
        Assert.True(pitches.Distinct().Count() > 6 && levels.Distinct().Count() > 6);
        // the rewards keep their exact tune
        sm.PlaySound("sfx_achievement");
        Assert.Equal(1f, sm.sourceSounds[sm.indexSourceSound].pitch);
    }

    [Fact]
    public void A_burst_of_full_storages_sounds_once()
    {
        host.Step();
        for (int i = 0; i < 5; i++) { sm.PlaySound(SoundNames.STORAGE_FULL); host.Step(3); }
        Assert.Single(host.soundsPlayed);
        host.AdvanceSeconds(SoundManager.StyleOf(SoundNames.STORAGE_FULL).minGap);
        sm.PlaySound(SoundNames.STORAGE_FULL);
        Assert.Equal(2, host.soundsPlayed.Count);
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
