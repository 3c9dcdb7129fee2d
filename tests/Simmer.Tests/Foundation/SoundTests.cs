/*
 * Drives HQSound, SoundManager and AudioSourcePool through a headless player whose frames last 0.1
 * s, so that fades, clip ends and idle times can be counted in frames. HQSound starts a clip and
 * returns an id, SoundManager turns the id into the audio object, and that object borrows an
 * AudioSource from the pool until it ends. Volume changes reach the source when a frame runs,
 * which is why the tests run a frame before reading it. Calling GetAudio also matters in itself:
 * an audio handed to a caller is no longer reused for other clips.
 */
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class SoundTests
{
    private const float Frame = 0.1f;

    private static AudioClip RegisterClip(string name, float seconds)
    {
        // At 1000 samples a second in one channel, 0.25 s becomes 250 samples.
        var clip = AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);
        Resources.Register("Sounds/" + name, clip);
        return clip;
    }

    private static HeadlessPlayer NewPlayer()
    {
        Log.ToConsole = false;
        return new HeadlessPlayer(Frame);
    }

    [Fact]
    public void Music_fades_on_real_time_and_a_new_track_fades_the_old_one_out()
    {
        using var player = NewPlayer();
        RegisterClip("bgm", 60);
        RegisterClip("bgm2", 60);
        // With scaled time stopped, a fade can advance on real time alone.
        Time.TimeScale = 0f;

        var id = HQSound.PlayMusic("bgm", 1f, true);
        var music = SoundManager.GetMusicAudio(id)!;
        // Fades from 0 to 1 over 2 s, so 10 frames (1 s) reach 0.5 and 20 frames reach 1. The fade
        // length given here holds for this change alone, and tempFadeSeconds is back at -1 once it
        // is done.
        music.SetVolume(1f, 2f, 0f);
        player.RunFrames(10);
        Assert.Equal(0.5f, music.volume, 3);
        Assert.Equal(0.5f, music.audioSource!.Volume, 3);
        player.RunFrames(10);
        Assert.Equal(1f, music.volume);
        Assert.Equal(-1f, music.tempFadeSeconds);

        // Later changes use the track's own 1 s fades.
        music.SetVolume(0.5f);
        player.RunFrames(5);
        // Half of the 1 s fade from 1 down to 0.5 has passed: 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, music.volume, 3);
        player.RunFrames(5);
        Assert.Equal(0.5f, music.volume, 3);

        var second = HQSound.PlayMusic("bgm2");
        player.RunFrames(5);
        // The old track stays registered while it fades out, so both tracks exist for a while.
        Assert.NotNull(SoundManager.GetMusicAudio(id));
        Assert.True(music.stopping);
        Assert.Equal(0.5f, SoundManager.GetMusicAudio(second)!.volume, 3);
        // Makes 11 frames since the switch, one more than the 1 s fade takes, so the old track has
        // ended and given its source back to the pool.
        player.RunFrames(6);
        Assert.Null(SoundManager.GetMusicAudio(id));
        Assert.Null(music.audioSource);
        Assert.Equal(1, AudioSourcePool.IdleCount);
        Assert.Equal(1f, SoundManager.GetMusicAudio(second)!.volume);
    }

    [Fact]
    public void Muting_a_channel_silences_its_audios_but_not_the_others()
    {
        using var player = NewPlayer();
        RegisterClip("hit", 5);
        RegisterClip("bgm", 60);
        var music = SoundManager.GetAudio(HQSound.PlayMusic("bgm"))!;
        // Sets full volume without a fade, so that the first frame already shows 1 for the music
        // as well.
        music.SetVolume(1f, 0f, 1f);
        var effect = SoundManager.GetAudio(HQSound.PlaySound("hit"))!;
        var ui = SoundManager.GetAudio(HQSound.PlayUISound("hit"))!;
        player.RunFrame();
        Assert.Equal((1f, 1f, 1f), (music.audioSource!.Volume, effect.audioSource!.Volume, ui.audioSource!.Volume));

        HQSound.setSoundMute(true);
        player.RunFrame();
        Assert.Equal((1f, 0f, 1f), (music.audioSource.Volume, effect.audioSource.Volume, ui.audioSource.Volume));
        // Muting changes the volume and does not stop playback, so the effect is heard again when
        // the mute is lifted.
        Assert.True(effect.audioSource.IsPlaying);

        HQSound.setSoundMute(false);
        HQSound.setMusicMute(true);
        player.RunFrame();
        Assert.Equal((0f, 1f, 1f), (music.audioSource.Volume, effect.audioSource.Volume, ui.audioSource.Volume));

        HQSound.setMusicMute(false);
        HQSound.setMute(true);
        player.RunFrame();
        Assert.Equal((0f, 0f, 0f), (music.audioSource.Volume, effect.audioSource.Volume, ui.audioSource.Volume));
        // Lifts the overall mute set by setMute(true).
        HQSound.SetPlayable(true);
        player.RunFrame();
        Assert.Equal(1f, effect.audioSource.Volume);

        // A scene's HQSound component silences everything while the application is paused.
        new SceneObject("sound").AddComponent<HQSound>();
        player.Pause();
        Assert.Equal(0f, SoundManager.globalVolume);
        player.Resume();
        Assert.Equal(1f, SoundManager.globalVolume);
    }

    [Fact]
    public void A_zero_fade_is_immediate_and_stopping_an_effect_ends_it_at_once()
    {
        using var player = NewPlayer();
        RegisterClip("bgm", 60);
        RegisterClip("hit", 5);
        var music = SoundManager.GetAudio(HQSound.PlayMusic("bgm"))!;
        music.SetVolume(0.3f, 0f, 1f);
        var id = HQSound.PlaySound("hit");
        // A frame of no time at all: a zero fade still lands on its target (0 / 0 is no ratio).
        player.FrameSeconds = 0f;
        player.RunFrame();
        Assert.Equal(0.3f, music.volume);
        Assert.Equal(0.3f, music.audioSource!.Volume, 5);
        // The effect reaches its full volume within the same frame of no time, since it was
        // started without a fade.
        Assert.Equal(1f, SoundManager.GetAudio(id)!.volume);

        player.FrameSeconds = Frame;
        player.RunFrame();
        HQSound.StopAudio(id);
        player.RunFrame();
        Assert.Null(SoundManager.GetAudio(id));
        HQSound.StopAudio(id); // gone: nothing happens
    }

    [Fact]
    public void Playing_again_at_another_volume_leaves_the_volume_a_plain_replay_uses()
    {
        using var player = NewPlayer();
        RegisterClip("hit", 5);
        var hit = SoundManager.GetAudio(HQSound.PlaySound("hit", 0.8f))!;
        // Sets the volume for this playback; initTargetVolume keeps the 0.8 given at the start.
        hit.Play(0.3f, 0f);
        player.RunFrame();
        Assert.Equal(0.3f, hit.volume, 5);
        // The single argument is not a volume: the audio returns to 0.8 and does not fall silent.
        hit.Play(0f);
        player.RunFrame();
        Assert.Equal((0.8f, 0.8f), (hit.initTargetVolume, hit.volume));
    }

    [Fact]
    public void A_source_released_twice_waits_once_so_two_takers_never_share_it()
    {
        using var player = NewPlayer();
        var source = AudioSourcePool.Get();
        AudioSourcePool.Dispose(source);
        AudioSourcePool.Dispose(source);
        Assert.Equal(1, AudioSourcePool.IdleCount);
        // The first Get takes the one idle source and the second has to find another. Had the
        // source been queued twice, both calls would return the same object and two audios would
        // control it.
        Assert.NotSame(AudioSourcePool.Get(), AudioSourcePool.Get());
    }

    [Fact]
    public void Ended_effects_free_their_source_for_the_next_and_idle_sources_expire()
    {
        using var player = NewPlayer();
        RegisterClip("short", 0.25f);
        var first = HQSound.PlaySound("short");
        var source = SoundManager.GetAudio(first)!.audioSource;
        // Four frames are 0.4 s, enough for the 0.25 s clip to end and its audio to be cleared
        // away.
        player.RunFrames(4);
        Assert.Null(SoundManager.GetAudio(first));
        Assert.Equal(1, AudioSourcePool.IdleCount);

        var next = HQSound.PlaySound("short", 0.5f);
        Assert.Same(source, SoundManager.GetAudio(next)!.audioSource);
        player.RunFrames(4);
        Assert.Null(SoundManager.GetAudio(next));

        // The two waits bracket the idle limit: the source is still alive after 29.5 s and gone
        // after 30.5 s.
        player.RunForReal(29.5);
        Assert.True(source.IsAlive());
        player.RunForReal(1);
        Assert.False(source.IsAlive());
        Assert.Equal(0, AudioSourcePool.IdleCount);
    }

    [Theory]
    [InlineData(HQSound.SoundType.Sound)]
    [InlineData(HQSound.SoundType.UISound)]
    [InlineData(HQSound.SoundType.Music)]
    public void An_ended_audio_no_caller_holds_plays_the_next_clip_as_new_and_allocates_nothing(HQSound.SoundType channel)
    {
        using var player = NewPlayer();
        RegisterClip("short", 0.25f);
        var longClip = RegisterClip("long", 5);
        // Loads the clip into the cache beforehand, so the lookup adds nothing to the measured
        // allocation.
        HQSound.PreloadAudioClip("long");
        // The id is not passed to GetAudio before the next clip starts, because that would mark
        // the audio as held and keep it from being reused.
        var first = HQSound.PlaySound("short", channel, 0.7f);
        player.RunFrames(4);

        // Nothing but the PlaySound call may stand between the two readings, as any other
        // allocation on this thread would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = HQSound.PlaySound("long", channel, 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Null(SoundManager.GetAudio(first));
        var audio = SoundManager.GetAudio(next)!;
        // The reused audio has to look new: the next id, the new clip, its own target volume and
        // no leftover fade length.
        Assert.Equal((first + 1, longClip, 0.5f, -1f), (audio.audioID, audio.clip, audio.initTargetVolume, audio.tempFadeSeconds));
        player.RunFrame();
        Assert.True(audio.audioSource!.IsPlaying);
    }

    [Fact]
    public void An_audio_a_caller_was_handed_is_never_reused_for_another_clip()
    {
        using var player = NewPlayer();
        RegisterClip("short", 0.25f);
        var other = RegisterClip("other", 5);
        // Asking for the audio object is what makes it held.
        var held = SoundManager.GetAudio(HQSound.PlaySound("short"))!;
        var shortClip = held.clip;
        // Here the id alone is used, so this audio stays free for reuse once it has stopped.
        HQSound.StopAudio(HQSound.PlaySound("short"));
        player.RunFrames(4);

        // The unheld one is taken again; the held one keeps its clip and can be played again.
        var next = SoundManager.GetAudio(HQSound.PlaySound("other"))!;
        var after = SoundManager.GetAudio(HQSound.PlaySound("other"))!;
        Assert.NotSame(held, next);
        Assert.NotSame(held, after);
        held.Play();
        Assert.Same(held, SoundManager.GetAudio(held.audioID));
        Assert.Same(shortClip, held.clip);
        Assert.Same(other, next.clip);
    }

    [Fact]
    public void Resetting_detaches_sources_from_the_audios_that_held_them()
    {
        using var player = NewPlayer();
        RegisterClip("loop", 10);
        var held = SoundManager.GetAudio(HQSound.PlaySound("loop", true))!;
        player.RunFrame();
        // Remembered because the reset clears the audio's own reference, while the source itself
        // goes on to serve the next audio.
        var oldSource = held.audioSource;
        HQSound.ResetSound();
        Assert.Null(held.audioSource);
        Assert.Null(SoundManager.GetAudio(held.audioID));

        var other = SoundManager.GetAudio(HQSound.PlaySound("loop", 0.4f))!;
        Assert.Same(oldSource, other.audioSource);
        // The held audio no longer has a source, so pausing and silencing it must leave the audio
        // now playing through oldSource untouched.
        held.Pause();
        held.SetVolume(0f, 0f, 0f);
        player.RunFrame();
        Assert.True(other.audioSource!.IsPlaying);
        Assert.Equal(0.4f, other.audioSource.Volume, 5);

        // Playing the held audio again takes a source of its own and rejoins its channel.
        held.Play();
        Assert.NotNull(held.audioSource);
        Assert.NotSame(other.audioSource, held.audioSource);
        Assert.Same(held, SoundManager.GetAudio(held.audioID));
    }

    [Fact]
    public void Names_and_clips_that_are_missing_play_nothing()
    {
        using var player = NewPlayer();
        using var log = new LogCapture(LogLevel.Error);
        // Taken before anything is logged, so the later check relies on this list growing as
        // messages arrive.
        var errors = log.Lines;
        Assert.Equal(-1, HQSound.PlaySound(""));
        // 7 is no defined channel, and it is refused with -1 just like an empty name.
        Assert.Equal(-1, HQSound.PlaySound("x", (HQSound.SoundType)7));
        var id = HQSound.PlaySound("nowhere");
        Assert.Contains("Sound Manager: Audio clip is null, cannot play music", errors);
        // A missing clip still yields an id and an audio, which the next frame removes.
        Assert.NotNull(SoundManager.GetAudio(id));
        player.RunFrame();
        Assert.Null(SoundManager.GetAudio(id));

        // The miss stays cached: a clip registered later is not picked up under that name.
        RegisterClip("nowhere", 1);
        Assert.Null(HQSound.GetAudioClip("nowhere"));
        RegisterClip("late", 1);
        // This name has not been asked for before, so no miss is cached and the preload finds the
        // clip.
        HQSound.PreloadAudioClip("late");
        Assert.NotNull(HQSound.GetAudioClip("late"));
    }
}
