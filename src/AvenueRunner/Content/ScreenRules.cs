using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Content;

/// <summary>
/// What the screens, the sound and the drawing rely on: a screen table with the start screen in it, every
/// sound the game plays by name, buttons whose calls resolve, clips started by a name they have, and a
/// camera whose near plane lies before its far plane.
/// </summary>
public static class ScreenRules
{
    /// <summary>The effects the game's code plays by name (the runner: Jump, Step, Roll; the items: GetCoin,
    /// HitOBJ, GetItem). A name missing from the list plays nothing.</summary>
    public static readonly IReadOnlyList<string> PlayedSounds = ["GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll"];

    public static void Check(RuleSite at)
    {
        foreach (var screens in at.All<ScenesManager>()) Screens(at, screens);
        foreach (var sounds in at.All<SoundManager>()) Sounds(at, sounds);
        foreach (var button in at.All<UiButton>())
            for (int i = 0; i < button.onClick.Count; i++)
            {
                var call = button.onClick[i];
                if ((call == null ? "the call is empty" : call.BindingProblem()) is { } why)
                    throw at.Fault(button, "onClick", i, $"the button on \"{button.Owner.Name}\" cannot call {call?.component}.{call?.method}: {why}");
            }
        foreach (var clips in at.All<ClipAnimation>())
        {
            for (int i = 0; i < clips.clips.Count; i++)
                if (clips.clips[i] == null) throw at.Fault(clips, "clips", i, "is not set (\"@id\")");
            if (!string.IsNullOrEmpty(clips.playAutomatically) && clips.clips.TrueForAll(c => c.name != clips.playAutomatically))
                throw at.Fault(clips, "playAutomatically", $"names \"{clips.playAutomatically}\", which is none of this ClipAnimation's clips ({string.Join(", ", clips.clips.ConvertAll(c => c.name))})");
        }
        foreach (var camera in at.All<Camera>())
            if (camera.nearClipPlane >= camera.farClipPlane)
                throw at.Fault(camera, "farClipPlane", $"is {camera.farClipPlane} m, not beyond the near clip plane ({camera.nearClipPlane} m)");
    }

    private static void Screens(RuleSite at, ScenesManager screens)
    {
        if (screens.scenes.Count == 0) throw at.Fault(screens, "scenes", "holds no screens: nothing would ever be shown");
        bool startListed = false;
        for (int i = 0; i < screens.scenes.Count; i++)
        {
            var s = screens.scenes[i];
            if (s == null) throw at.Fault(screens, "scenes", i, "is not set");
            if (s.objs.Contains(null!) || s.canvas.Contains(null!)) throw at.Fault(screens, "scenes", i, "lists an object or a canvas group that is not set");
            startListed |= s.scene == screens.start;
        }
        if (!startListed) throw at.Fault(screens, "start", $"is {screens.start}, which no entry of the screen table shows");
        if (screens.loading == null) throw at.Fault(screens, "loading", "is not set: entering the game screen fades this image (\"@id\")");
    }

    private static void Sounds(RuleSite at, SoundManager sounds)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < sounds.sound_List.Count; i++)
        {
            var s = sounds.sound_List[i];
            if (s?.audioClip == null) throw at.Fault(sounds, "sound_List", i, "has no clip (\"audioClip\": \"@id\")");
            if (string.IsNullOrEmpty(s.soundName)) throw at.Fault(sounds, "sound_List", i, "has no name (\"soundName\")");
            if (!names.Add(s.soundName)) throw at.Fault(sounds, "sound_List", i, $"names \"{s.soundName}\" again: only the first of the two would ever play");
        }
        foreach (var name in PlayedSounds)
            if (!names.Contains(name))
                throw at.Fault(sounds, "sound_List", $"has no sound named \"{name}\", which the game plays (it needs {string.Join(", ", PlayedSounds)})");
    }
}
