using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Audio;

/// <summary>Plays the game's sound effects by name and starts the music once the track is ready.</summary>
public class SoundManager : Component
{
    /// <summary>One named effect.</summary>
    public class SoundGroup
    {
        public AudioClip? audioClip;
        public string soundName = "";
    }

    public MusicSource? bgmSound;
    public List<SoundGroup> sound_List = new();

    public static SoundManager? instance;

    [RuntimeState] private HashSet<string>? _warnedMissing;
    [RuntimeState] private WaitSeconds? _startDelay;

    protected override void OnStart()
    {
        instance = this;
        // The effects are first heard in a run (a jump, a coin): loaded here, they load nothing then.
        for (int i = 0; i < sound_List.Count; i++)
            if (sound_List[i].audioClip is { } clip) Engine.Audio.Preload(clip);
        StartRoutine(StartBGM());
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the named effect once where the game camera stands. A name not in the list plays
    /// nothing and is reported once.</summary>
    public void PlayingSound(string _soundName)
    {
        int index = FindSound(_soundName);
        if (index >= sound_List.Count)
        {
            _warnedMissing ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warnedMissing.Add(_soundName))
                Engine.Log.Warning($"Sound \"{_soundName}\" is not in the sound list; nothing is played.");
            return;
        }
        var clip = sound_List[index].audioClip;
        if (clip == null) return;
        Engine.Audio.PlayClipAtPoint(clip, ListenerPosition(), 1f);
    }

    public int FindSound(string _soundName)
    {
        for (int i = 0; i < sound_List.Count; i++)
            if (string.Equals(sound_List[i].soundName, _soundName, StringComparison.Ordinal)) return i;
        return sound_List.Count;
    }

    public IEnumerator StartBGM()
    {
        yield return _startDelay ??= new WaitSeconds(0.5f);
        while (true)
        {
            var track = PatternSystem.instance;
            if (track != null && track.loadingComplete)
            {
                bgmSound?.Play();
                yield break;
            }
            yield return null;
        }
    }

    public void ManageBGM() => StartRoutine(StartBGM());

    // The game camera carries the chase camera; before it exists, sounds play where this manager is.
    private Vector3 ListenerPosition()
    {
        var cam = CameraFollow.instace;
        return cam.IsAlive() ? cam!.Transform.position : Transform.position;
    }
}
