namespace Holdout.AssetGen.Art;

public static class Weapons
{
    public static void Build(Ctx ctx)
    {
    }
}
