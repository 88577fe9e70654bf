namespace CitySmash.Game.Audio;

/// <summary>One note of a written pattern: where it starts and how long it lasts in steps, its pitch (a MIDI number, or none for a drum hit) and its loudness.</summary>
public readonly record struct PatternNote(int step, int length, int? note, float velocity);
