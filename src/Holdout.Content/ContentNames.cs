using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// How a table names the art and sound: a sound by its catalogue name ("pistol_shot_1"), a
/// sprite by its entry in the template's sheet ("pistol.spare"), a sheet animation likewise.
/// </summary>
public sealed class ContentNames(SpriteSheet? sheet) : ITuningNames
{
    public bool Resolves(Type type) => type == typeof(AudioClip) || type == typeof(Sprite) || type == typeof(SheetAnimation);

    public object? Find(Type type, string name, out string problem)
    {
        problem = "";
        if (type == typeof(AudioClip))
        {
            problem = $"no sound '{name}' in {ContentArt.Sounds.File}";
            return ContentArt.Sounds.Find(name);
        }
        if (sheet is null)
        {
            problem = $"'{name}' names a picture, but the section names no sheet";
            return null;
        }
        if (type == typeof(Sprite))
        {
            problem = $"no sprite '{name}' in {sheet.File}";
            return sheet.Find(name);
        }
        problem = $"no animation '{name}' in {sheet.File}";
        return sheet.FindAnimation(name);
    }
}
