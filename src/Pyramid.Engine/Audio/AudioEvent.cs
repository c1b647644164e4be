namespace Pyramid.Engine.Audio;

/// <summary>A sound started this frame, for the sound device to play.</summary>
public readonly record struct AudioEvent(AudioSource Source, AudioClip Clip, bool OneShot, float Volume);
