namespace Simmer.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioTests(WindowFixture window)
{
    [Fact]
    public void Sources_play_through_the_device_or_silently_without_one()
    {
        using var player = new HeadlessPlayer();
        var lines = new List<string>();
        void Record(LogLevel level, string message) => lines.Add(message);
        Log.Written += Record;
        RaylibAudio? audio;
        try { audio = RaylibAudio.Open(); }
        finally { Log.Written -= Record; }
        var clip = AudioClip.Create("beep", 88200, 1, 44100, Enumerable.Range(0, 88200).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray());
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        if (audio is null)
        {
            Assert.Equal(new[] { "No audio device: the game runs silent." }, lines);
            source.PlayOneShot(clip);
            source.PlayOneShot(clip);
            window.Host.RunFrames(2);
            Assert.True(source.IsPlaying);
            return;
        }
        using (audio)
        {
            AudioSettings.Backend = audio;
            source.PlayOneShot(clip);
            source.PlayOneShot(clip);
            Assert.Equal(2, audio.OneShotCount);
            window.Host.RunFrames(2);
            Assert.True(source.IsPlaying);
            AudioSettings.Backend = null;
        }
    }
}
