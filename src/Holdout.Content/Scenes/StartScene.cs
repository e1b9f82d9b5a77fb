using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The first scene at launch. Empty until the start canvas is built.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(Scene scene)
    {
    }
}
