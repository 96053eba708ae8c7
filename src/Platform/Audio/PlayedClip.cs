using System.Numerics;

namespace AvenueRunner.Platform.Audio;

/// <summary>One sound the game asked for, as recorded for tests.</summary>
public readonly record struct PlayedClip(string name, AudioClip clip, long frame, float volume, Vector3 position, bool music);
