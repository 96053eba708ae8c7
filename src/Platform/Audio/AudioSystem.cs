namespace AvenueRunner.Platform.Audio;

/// <summary>Music and one-shot sounds, played through the backend's device (or silently).</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    internal AudioSystem(Engine engine) { _engine = engine; }
    internal void Step() { _ = _engine; }
    public readonly List<(AudioClip clip, System.Numerics.Vector3 position, float volume)> PlayedClips = new();
    public void PlayClipAtPoint(AudioClip clip, System.Numerics.Vector3 position, float volume = 1f) => PlayedClips.Add((clip, position, volume));
}
