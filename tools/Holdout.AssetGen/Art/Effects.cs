namespace Holdout.AssetGen.Art;

public static class Effects
{
    public static void Build(Ctx ctx)
    {
    }
}
