namespace Holdout.Engine;

/// <summary>One sound of the sound list: its clip and what the list says about it.</summary>
/// <param name="File">The file name as listed, relative to the list's folder.</param>
/// <param name="Category">The list's grouping: weapon, reload, hit, zombie, player, house, ui, music.</param>
/// <param name="Loop">Made to repeat seamlessly (music, ambience).</param>
public sealed record SoundEntry(string Name, string File, string Category, AudioClip Clip, bool Loop, string? Note);
