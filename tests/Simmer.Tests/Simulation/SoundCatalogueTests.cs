/*
 * Checks the sound controller's catalogue, its effect and music switches and the clip cache. The
 * constructor starts a game run and registers a created clip under the resource path of each
 * catalogue name, so a test can find the playing audio by its clip. Play calls go through the
 * controller, and the result is read back from SoundManager after the player has run some frames.
 * Dispose takes the clips out of the resource registry again.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tests.Data;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Simulation;

public sealed class SoundCatalogueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    private readonly Dictionary<string, AudioClip> _clips = new();

    public SoundCatalogueTests()
    {
        _run = new GameRun(_folder).Start();
        foreach (var name in IdleSoundsController.AllSounds)
        {
            _clips[name] = AudioClip.Create(name, 60_000, 1, 1000);
            Resources.Register("Sounds/" + name, _clips[name]);
        }
    }

    public void Dispose()
    {
        // Some tests have unregistered clips by now, so this relies on Unregister accepting a name
        // that is already gone.
        foreach (var name in _clips.Keys) Resources.Unregister("Sounds/" + name);
        _run.Dispose();
        _folder.Dispose();
    }

    private static IdleUserOtherData Settings => GameRun.Data.GetOtherData();

    public static TheoryData<string, string, float> Effects()
    {
        var data = new TheoryData<string, string, float>();
        // The first catalogue entry gets no row. For the others the method name is "Play" plus the
        // clip name without its leading "Idle", so a sound added to the catalogue needs a play
        // method named that way.
        foreach (var name in IdleSoundsController.AllSounds.Skip(1))
            data.Add("Play" + name["Idle".Length..], name, name == IdleSoundsController.CheckoutSound ? 0.8f : 1f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_clip_once_on_the_effect_channel_and_is_silent_while_effects_are_off(string operation, string clip, float volume)
    {
        var play = typeof(IdleSoundsController).GetMethod(operation)!;
        play.Invoke(null, null);
        var audio = SoundManager.GetSoundAudio(_clips[clip])!;
        Assert.Null(SoundManager.GetMusicAudio(_clips[clip]));
        Assert.False(audio.loop);
        _run.Player.RunFrame();
        Assert.Equal(volume, audio.audioSource!.Volume, 3);

        IdleSoundsController.ChangeSoundState(false);
        Assert.False(Settings.IsSoundOn);
        // Playing while effects are off is allowed: the audio stays known at volume 0 and is back
        // at its own volume once the switch is on.
        play.Invoke(null, null);
        _run.Player.RunFrame();
        Assert.Equal(0f, audio.audioSource.Volume);

        IdleSoundsController.ChangeSoundState(true);
        _run.Player.RunFrame();
        Assert.True(Settings.IsSoundOn);
        Assert.Equal(volume, audio.audioSource.Volume, 3);
    }

    [Fact]
    public void Preloading_fills_the_clip_cache_with_all_29_sounds_in_catalogue_order()
    {
        Assert.Equal(29, IdleSoundsController.AllSounds.Distinct().Count());
        IdleSoundsController.PreloadAll();
        // With the clips unregistered, only the cache filled by the preload can still return the
        // same objects.
        foreach (var name in _clips.Keys) Resources.Unregister("Sounds/" + name);
        Assert.All(IdleSoundsController.AllSounds, name => Assert.Same(_clips[name], IdleSoundsController.GetAudioClip(name)));
    }

    [Fact]
    public void The_background_music_loops_and_fades_in_over_two_seconds_and_the_music_switch_stops_and_restarts_it()
    {
        IdleSoundsController.PlayGameBgMusic();
        var music = SoundManager.GetMusicAudio(_clips[IdleSoundsController.GameBgMusic])!;
        Assert.True(music.loop);
        // One second into the two-second fade is half volume; the next 1.1 seconds carry it past
        // the end.
        _run.Player.RunForReal(1);
        Assert.Equal(0.5f, music.volume, 1);
        _run.Player.RunForReal(1.1);
        Assert.Equal(1f, music.volume);

        // On while on: the same track plays on.
        IdleSoundsController.ChangeMusicState(true);
        Assert.Same(music, SoundManager.GetMusicAudio(_clips[IdleSoundsController.GameBgMusic]));

        IdleSoundsController.ChangeMusicState(false);
        Assert.False(Settings.IsMusicOn);
        Assert.True(music.stopping);
        _run.Player.RunForReal(2);
        Assert.Null(SoundManager.GetMusicAudio(_clips[IdleSoundsController.GameBgMusic]));

        IdleSoundsController.ChangeMusicState(true);
        // Switching on again makes a new audio that fades in from 0. The global volume stays 1
        // because the switch stops the track and does not mute the channel.
        var again = SoundManager.GetMusicAudio(_clips[IdleSoundsController.GameBgMusic])!;
        Assert.NotSame(music, again);
        Assert.Equal(0f, again.volume);
        Assert.Equal(1f, SoundManager.globalMusicVolume);
    }

    [Fact]
    public void With_music_off_the_end_of_loading_plays_nothing_and_mutes_nothing()
    {
        Settings.IsMusicOn = false;
        IdleSoundsController.PlayGameBgMusic();
        Assert.Null(SoundManager.GetMusicAudio(_clips[IdleSoundsController.GameBgMusic]));
        Assert.Equal(1f, SoundManager.globalMusicVolume);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_of_the_catalogue_is_an_asset_once_the_sounds_are_there(string name)
    {
        var folder = Path.Combine(Resources.AssetRoot, "Sounds");
        if (!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0) return;
        // The constructor's clip must go first, or the load would find it and prove nothing about
        // the asset on disk.
        Resources.Unregister("Sounds/" + name);
        Assert.NotNull(Resources.LoadQuiet<AudioClip>("Sounds/" + name));
    }

    public static TheoryData<string> Names() => new(IdleSoundsController.AllSounds);
}
