namespace Holdout.AssetGen.Art;

public static class House
{
    public static void Build(Ctx ctx)
    {
    }
}
