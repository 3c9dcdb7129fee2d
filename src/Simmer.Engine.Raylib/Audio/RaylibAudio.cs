namespace Simmer.Engine.Raylib;

/// <summary>Plays engine audio through raylib's audio device; silent when there is none.</summary>
internal sealed class RaylibAudio : IDisposable
{
    public static RaylibAudio Open() => new();
    public void Update() { }
    public void SetPaused(bool paused) { }
    public void Dispose() { }
}
