/*
 * Covers the static PreferenceStore: typed reads and writes, deletion, the moments at which values
 * reach the file, and recovery from a damaged file. The store works on memory until something
 * writes it out, which here is Save, a pause, a quit or a change of data folder. Each test opens a
 * StorageFixture for its own folder and calls Restart, which drops unsaved values, to see what was
 * really stored.
 */
using Simmer.Engine;

namespace Simmer.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Typed_values_survive_a_restart_after_save_and_are_lost_without_it()
    {
        using var fx = new StorageFixture();
        PreferenceStore.SetInt("count", -7);
        PreferenceStore.SetFloat("ratio", 0.1f);
        PreferenceStore.SetString("orvel_local_config", "{\"a\":\"中文\"}");
        Assert.True(PreferenceStore.Save());
        // Set after the save, so it exists only in memory and the restart below discards it.
        PreferenceStore.SetInt("unsaved", 1);

        fx.Restart();
        Assert.Equal(-7, PreferenceStore.GetInt("count"));
        Assert.Equal(0.1f, PreferenceStore.GetFloat("ratio"));
        Assert.Equal("{\"a\":\"中文\"}", PreferenceStore.GetString("orvel_local_config"));
        Assert.False(PreferenceStore.HasKey("unsaved"));
        Assert.Equal(fx.PathOf(PreferenceStore.FileName), PreferenceStore.FilePath);
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        using var fx = new StorageFixture();
        PreferenceStore.SetInt("k", 5);
        // The key exists but holds an int, so the caller's own default comes back and not a
        // converted 5.
        Assert.Equal(2.5f, PreferenceStore.GetFloat("k", 2.5f));
        Assert.Equal("d", PreferenceStore.GetString("k", "d"));
        // Setting another kind replaces the value and its kind, so the int is gone afterwards.
        PreferenceStore.SetString("k", "x");
        Assert.Equal(9, PreferenceStore.GetInt("k", 9));
        Assert.Equal("x", PreferenceStore.GetString("k"));
        Assert.Equal("", PreferenceStore.GetString("absent"));
        Assert.Equal(0, PreferenceStore.GetInt("absent"));
    }

    [Fact]
    public void Delete_and_delete_all_reach_storage_on_save()
    {
        using var fx = new StorageFixture();
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetInt("b", 2);
        PreferenceStore.Save();
        PreferenceStore.DeleteKey("a");
        // The deletion shows at once in memory; the check after the restart proves that it also
        // reached the file.
        Assert.False(PreferenceStore.HasKey("a"));
        PreferenceStore.Save();
        fx.Restart();
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.True(PreferenceStore.HasKey("b"));
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        fx.Restart();
        Assert.False(PreferenceStore.HasKey("b"));
    }

    [Fact]
    public void Going_to_the_background_or_quitting_writes_the_store()
    {
        using var fx = new StorageFixture();
        PreferenceStore.SetInt("paused", 1);
        // Setting a value does not create the file, so its presence after the pause is the work of
        // the pause.
        Assert.False(File.Exists(PreferenceStore.FilePath));
        fx.Player.Pause();
        Assert.True(File.Exists(PreferenceStore.FilePath));
        fx.Player.Resume();
        PreferenceStore.SetInt("quit", 1);
        fx.Player.Quit();
        fx.Restart();
        Assert.Equal(1, PreferenceStore.GetInt("paused"));
        Assert.Equal(1, PreferenceStore.GetInt("quit"));
    }

    [Fact]
    public void Moving_to_another_data_folder_writes_pending_values_to_the_old_one_first()
    {
        using var fx = new StorageFixture();
        using var other = new StorageFixture(); // the current run now uses the other folder
        PreferenceStore.SetInt("k", 1);
        // Only the folder changes. The store must write k to the folder it is leaving, then start
        // from the new one, where k is unknown.
        Application.Configure(other.Options with { DataPath = fx.DataPath });
        Assert.False(PreferenceStore.HasKey("k"));
        // Going back reads k from the file written during the first switch, as no Save was called.
        Application.Configure(other.Options);
        Assert.Equal(1, PreferenceStore.GetInt("k"));
    }

    [Fact]
    public void An_unreadable_store_is_kept_aside_and_play_goes_on_from_defaults()
    {
        using var fx = new StorageFixture();
        Directory.CreateDirectory(fx.DataPath);
        // JSON cut off in the middle of a member name, as a partial write would leave it.
        File.WriteAllText(fx.PathOf(PreferenceStore.FileName), "{\"format\":\"simmer-kv\",\"vers");
        Assert.Equal(3, PreferenceStore.GetInt("a", 3));
        PreferenceStore.SetInt("a", 4);
        PreferenceStore.Save();
        Assert.Single(Directory.GetFiles(fx.DataPath, PreferenceStore.FileName + ".corrupt-*"));
        // One error in all, although a read, a set and a save each touched the store.
        Assert.Single(fx.Errors);
        fx.Restart();
        Assert.Equal(4, PreferenceStore.GetInt("a"));
    }
}
