namespace Holdout.Content;

/// <summary>
/// Where a room's things are drawn, back to front: the walls and floor, the dust in the light, the
/// furniture and doors with their marks, then (the figures sort among themselves by depth row) the
/// barricade's planks in front of the zombies that strike them, and over everything the blood and
/// dust a bullet throws up; the stains of the drops that land lie on the floor. The crosshair is
/// drawn over all of it.
/// </summary>
public static class DrawOrder
{
    public const int Walls = -100;
    public const int Motes = -96;
    public const int Furniture = -90;
    public const int FurnitureMark = Furniture + 1;
    public const int Barricade = 40;
    public const int Stains = 0;
    public const int HitEffects = 410;
    public const int Crosshair = 2000;
}
