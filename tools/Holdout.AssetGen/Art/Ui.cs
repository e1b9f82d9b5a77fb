namespace Holdout.AssetGen.Art;

public static class Ui
{
    public static void Build(Ctx ctx)
    {
    }
}
