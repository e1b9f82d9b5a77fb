namespace Holdout.AssetGen.Audio;

public static class Sfx
{
    public static void Build(Ctx ctx)
    {
    }

    public static byte[] ManifestJson(Ctx ctx) => [];
}
